using System.Collections.Immutable;
using System.Numerics;

namespace Ringside.Engine.Tests.Rendering;

/// <summary>Bone weights, skinning on the CPU and the bounds of a bent mesh, on a two-bone bar; and surfaces meshed from a distance field.</summary>
public class SkinningTests
{
    public static TheoryData<int[], float[], int[], float[]> WeightCases() => new()
    {
        // bones given, their weights, the bones kept (largest first), their shares
        { [3], [2f], [3, 0, 0, 0], [1f, 0f, 0f, 0f] },
        { [1, 2], [1f, 3f], [2, 1, 0, 0], [0.75f, 0.25f, 0f, 0f] },
        { [0, 1, 2, 3, 4, 5], [0.1f, 5f, 0.1f, 2f, 1f, 2f], [1, 3, 5, 4], [0.5f, 0.2f, 0.2f, 0.1f] },
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void A_vertex_keeps_its_four_largest_bones_scaled_to_sum_to_one(int[] bones, float[] weights, int[] kept, float[] shares)
    {
        var w = new BoneWeight(bones, weights);
        for (int slot = 0; slot < BoneWeight.MaxBones; slot++)
        {
            if (shares[slot] > 0f) Assert.Equal(kept[slot], w.Bone(slot));
            Assert.Equal(shares[slot], w.Weight(slot), 5);
        }
    }

    [Fact]
    public void Weights_that_cannot_carry_a_vertex_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new BoneWeight([1], [0f]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoneWeight([1], [-1f]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoneWeight([300], [1f]));
        var shape = Bar().Vertices;
        var weights = Enumerable.Repeat(BoneWeight.Single(2), shape.Length).ToArray();
        Assert.Throws<ArgumentException>(() => new MeshSkin(shape, [.. weights], [Matrix4x4.Identity, Matrix4x4.Identity]));
        Assert.Throws<ArgumentException>(() => new MeshSkin(shape, [.. weights[1..]], [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity]));
        // A skin fits the vertices it was made for, not an equal copy of them.
        var skin = new MeshSkin(shape, [.. weights], [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity]);
        Assert.Throws<ArgumentException>(() => Bar(_ => skin));
    }

    // A bar from x = 0 to 2 along +X: the root bone at the origin carries x < 1, the tip bone at x = 1 the rest, the middle is shared.
    static Mesh Bar(Func<ImmutableArray<Vector3>, MeshSkin>? skin = null)
    {
        ImmutableArray<Vector3> positions = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f), new(0f, 0.1f, 0f), new(1f, 0.1f, 0f), new(2f, 0.1f, 0f)];
        return new Mesh("Bar", positions, [.. Enumerable.Repeat(Vector3.UnitY, positions.Length)], [.. new Vector2[positions.Length]],
            [0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4], skin: skin?.Invoke(positions));
    }

    static (SkinnedMeshRenderer Renderer, Transform Root, Transform Tip) BentBar(HeadlessHost host)
    {
        var half = new BoneWeight([0, 1], [0.5f, 0.5f]);
        BoneWeight root = BoneWeight.Single(0), tip = BoneWeight.Single(1);
        var mesh = Bar(shape => new MeshSkin(shape, [root, half, tip, root, half, tip], [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1f, 0f, 0f)]));
        var scene = host.World.Scene!;
        var rootBone = scene.CreateObject("Root").Transform;
        var tipBone = scene.CreateObject("Tip", rootBone).Transform;
        tipBone.LocalPosition = new Vector3(1f, 0f, 0f);
        var renderer = scene.CreateObject("Skin").AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Bones = [rootBone, tipBone];
        return (renderer, rootBone, tipBone);
    }

    [Fact]
    public void The_cpu_skin_moves_each_vertex_with_its_bones_blends_the_shared_ones_and_turns_the_normals()
    {
        var host = TestScene.Host(_ => { });
        var (renderer, root, tip) = BentBar(host);
        root.Position = new Vector3(5f, 0f, 0f);
        // The tip turns a quarter about +Z: the far end swings from +X to +Y.
        tip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var positions = new Vector3[6];
        var normals = new Vector3[6];
        renderer.Skin(positions, normals);

        AssertNear(new Vector3(5f, 0f, 0f), positions[0]);
        AssertNear(new Vector3(6f, 1f, 0f), positions[2]);
        AssertNear(new Vector3(-1f, 0f, 0f), normals[5]);
        AssertNear(Vector3.UnitY, normals[3]);
        // The shared vertex above the joint lies halfway between where each bone alone would put it.
        AssertNear((new Vector3(6f, 0.1f, 0f) + new Vector3(5.9f, 0f, 0f)) * 0.5f, positions[4]);

        var (min, max) = renderer.WorldBounds();
        foreach (var p in positions) Assert.True(Vector3.Clamp(p, min, max) == p, $"{p} lies outside the bounds {min}..{max}");
    }

    [Theory]
    [InlineData(0f, 2.9f, 60f, false)]
    [InlineData(0f, 3.1f, 60f, true)]
    // The skeleton's root decides, wherever the mesh itself lies.
    [InlineData(5f, 2.9f, 60f, false)]
    // A view half as wide shows the body as large as a 60° view from under half as far (tan 15° / tan 30°).
    [InlineData(0f, 6.2f, 30f, false)]
    [InlineData(0f, 6.8f, 30f, true)]
    public void The_lighter_mesh_is_drawn_from_its_distance_on_as_the_view_sees_the_skeletons_root(float meshAway, float rootAway, float fieldOfView, bool light)
    {
        var host = TestScene.Host(_ => { });
        var (renderer, root, _) = BentBar(host);
        var skin = renderer.Mesh!.Skin!;
        var lighter = Bar(shape => new MeshSkin(shape, skin.Weights, skin.BindPoses));
        renderer.LodMesh = lighter;
        renderer.LodDistance = 3f;
        renderer.Transform.Position = new Vector3(0f, meshAway, 0f);
        root.Position = new Vector3(rootAway, 0f, 0f);
        Assert.Same(light ? lighter : renderer.Mesh, renderer.MeshFor(Vector3.Zero, fieldOfView));
        renderer.LodMesh = null;
        Assert.Same(renderer.Mesh, renderer.MeshFor(Vector3.Zero, fieldOfView));
    }

    [Fact]
    public void Bones_that_do_not_match_the_mesh_are_a_clear_fault()
    {
        var host = TestScene.Host(_ => { });
        var (renderer, root, _) = BentBar(host);
        renderer.Bones = [root];
        var e = Assert.Throws<InvalidOperationException>(renderer.UpdateBoneMatrices);
        Assert.Contains("1 bones for a mesh bound to 2", e.Message);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_sphere_meshed_from_its_distance_is_closed_wound_outward_and_lies_on_the_sphere()
    {
        const float radius = 0.5f;
        var centre = new Vector3(0.3f, -0.2f, 0.1f);
        var s = ImplicitSurface.Extract(p => Vector3.Distance(p, centre) - radius, centre - new Vector3(0.6f), centre + new Vector3(0.6f), 0.05f);
        var mesh = new Mesh("Sphere", [.. s.Positions], [.. s.Normals], [.. new Vector2[s.Positions.Length]], [.. s.Indices]);
        Assert.Empty(MeshChecks.OpenOrMisWoundEdges(mesh));
        float volume = MeshChecks.Volume(mesh);
        Assert.InRange(volume, 0.97f * 4f / 3f * MathF.PI * radius * radius * radius, 1.01f * 4f / 3f * MathF.PI * radius * radius * radius);
        for (int i = 0; i < s.Positions.Length; i++)
        {
            Assert.InRange(Vector3.Distance(s.Positions[i], centre), radius - 0.002f, radius + 0.002f);
            Assert.True(Vector3.Dot(s.Normals[i], Vector3.Normalize(s.Positions[i] - centre)) > 0.99f);
        }
    }
}
