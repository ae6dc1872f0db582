/*
 * Checks the generated meshes in three ways: their topology and triangle counts, the bones that
 * carry their vertices, and their shape once skinned in a pose. Fighters are addressed by their
 * index in FighterLooks.All. The first two kinds of test read meshes straight from FighterMeshes
 * and CrowdMeshes, while the attack test builds bodies in a ContentWorld, plays them to the moment
 * of impact and measures the skinned positions. Bone0 of a vertex is treated as its main bone
 * throughout, which the weight test backs by demanding weights in falling order.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Engine.Tests.Rendering;
using Ringside.Game.Content;
using Ringside.Game.Content.Bodies;
using static Ringside.Game.Content.FighterSkeleton;

namespace Ringside.Game.Tests.Content;

/// <summary>The generated bodies: closed and outward, within budget, weighted on at most four bones, and holding together in every attack's extreme pose.</summary>
public class BodyMeshTests
{
    public static TheoryData<int, BodyDetail> FightersAndDetails()
    {
        var data = new TheoryData<int, BodyDetail>();
        // Crowd detail is left out because the crowd body comes from CrowdMeshes and has its own
        // test.
        foreach (var detail in (BodyDetail[])[BodyDetail.Full, BodyDetail.Light])
            for (int i = 0; i < FighterLooks.All.Length; i++) data.Add(i, detail);
        return data;
    }

    [Theory]
    [MemberData(nameof(FightersAndDetails))]
    public void Every_mesh_is_closed_wound_outward_and_the_body_keeps_to_its_budget(int fighter, BodyDetail detail)
    {
        var pieces = FighterMeshes.For(fighter, detail);
        // The weight test takes piece 0 as the skin, so the body has to come first.
        Assert.Equal("Body", pieces[0].Name);
        // The budget is held against the body piece alone; the lower bound catches a body that
        // came out almost empty.
        Assert.InRange(pieces[0].Mesh.TriangleCount, 1000, FighterMeshes.TriangleBudget(detail));
        foreach (var piece in pieces)
        {
            var open = MeshChecks.OpenOrMisWoundEdges(piece.Mesh);
            Assert.True(open.Count == 0, $"{piece.Name}: {open.Count} edges are open or wound against their neighbours, e.g. {string.Join(", ", open.Take(3))}");
            // A mesh can be closed and evenly wound yet inside out, which the edge check cannot
            // see; the sign of the volume shows it.
            Assert.True(MeshChecks.Volume(piece.Mesh) > 0f, $"{piece.Name} faces inward");
        }
    }

    [Fact]
    public void The_crowd_body_is_closed_and_lighter_than_any_fighter()
    {
        var crowd = CrowdMeshes.Shape();
        Assert.Empty(MeshChecks.OpenOrMisWoundEdges(crowd));
        Assert.InRange(crowd.TriangleCount, 500, FighterMeshes.TriangleBudget(BodyDetail.Crowd));
        var painted = CrowdMeshes.Painted("Someone", [Vector4.One, Vector4.Zero, Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ, Vector4.One]);
        // This compares the storage and not the values: equal vertices in a second array would
        // fail.
        Assert.True(crowd.Vertices == painted.Vertices, "the painted copy shares the crowd's vertices");
        Assert.Contains(painted.Colors, c => c == Vector4.UnitX);
    }

    /// <summary>
    /// These indices are written out, so a look added to FighterLooks.All is not covered by the
    /// weight test until its index is added here.
    /// </summary>
    public static TheoryData<int> Fighters() => [0, 1, 2, 3, 4, 5, 6, 7, 8];

    // Points in a bone's space on the surface, and the bone that must carry the vertex nearest them.
    static readonly (int Bone, Vector3 Local, int Carrier)[] Landmarks =
    [
        (Head, new(0f, 0.2f, 0f), Head),
        (Head, new(0f, 0.07f, 0.11f), Head),
        (LeftHand, new(0f, -0.07f, 0.06f), LeftHand),
        (RightForearm, new(0f, -0.12f, 0.05f), RightForearm),
        (LeftShin, new(0f, -0.2f, 0.06f), LeftShin),
        (RightFoot, new(0f, -0.06f, 0.15f), RightFoot),
        (Chest, new(0f, 0.1f, 0.12f), Chest),
    ];

    [Theory]
    [MemberData(nameof(Fighters))]
    public void Weights_sum_to_one_on_at_most_four_bones_and_each_landmark_follows_its_own_bone(int fighter)
    {
        foreach (var piece in FighterMeshes.For(fighter, BodyDetail.Full))
            foreach (var w in piece.Mesh.Skin.Weights)
            {
                Assert.Equal(1f, w.Weights.X + w.Weights.Y + w.Weights.Z + w.Weights.W, 4);
                // Falling order makes slot 0 the heaviest bone, which the landmark check below and
                // the drift check in the attack test both rely on.
                Assert.True(w.Weights.X >= w.Weights.Y && w.Weights.Y >= w.Weights.Z && w.Weights.Z >= w.Weights.W && w.Weights.W >= 0f);
                // Slots with zero weight are checked too, so an unused slot must still hold a
                // valid bone index.
                for (int slot = 0; slot < BoneWeight.MaxBones; slot++) Assert.InRange(w.Bone(slot), 0, BoneCount - 1);
            }
        var pieces = FighterMeshes.For(fighter, BodyDetail.Full);
        var skin = pieces[0].Mesh;
        var gloves = pieces.Single(p => p.Name == "Gloves").Mesh;
        // The bone placements come from the body skin but also locate the landmarks on the gloves,
        // so both pieces must share one rest space.
        var bind = BindPoseOf(skin);
        foreach (var (bone, local, carrier) in Landmarks)
        {
            // The hands are inside the gloves, which carry them.
            var mesh = bone is LeftHand or RightHand ? gloves : skin;
            // Moves the landmark from its bone's space into the space of the resting mesh, where
            // it can be compared with vertices.
            var target = Vector3.Transform(local, bind[bone]);
            // A plain search over the vertices; squared distances are enough because only their
            // order matters.
            int nearest = 0;
            for (int v = 1; v < mesh.Vertices.Length; v++)
                if (Vector3.DistanceSquared(mesh.Vertices[v], target) < Vector3.DistanceSquared(mesh.Vertices[nearest], target)) nearest = v;
            Assert.True(mesh.Skin.Weights[nearest].Bone0 == carrier,
                $"fighter {fighter}: the {mesh.Name} vertex near {Names[bone]} {local} is carried by {Names[mesh.Skin.Weights[nearest].Bone0]}");
        }
    }

    /// <summary>
    /// A bind pose takes mesh space to bone space, so its inverse places the bone in the mesh. A
    /// matrix that cannot be inverted is passed through unchanged.
    /// </summary>
    static Matrix4x4[] BindPoseOf(Mesh mesh) => [.. mesh.Skin.BindPoses.Select(m => Matrix4x4.Invert(m, out var bone) ? bone : m)];

    public static TheoryData<string> AttackNames() => ClipTests.AttackNames();

    /// <summary>
    /// At the impact of each attack, where limbs stretch and bend furthest, every vertex stays near where its main bone alone would carry
    /// it, and no edge of the skin stretches far past its length at rest (the crotch of a heavy build in a high kick stretches most): the surface neither
    /// tears nor flies off at a joint.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttackNames))]
    public void In_each_attacks_extreme_pose_the_skin_holds_together_on_every_fighter(string attack)
    {
        var move = MoveTable.Named(attack);
        var w = new ContentWorld();
        for (int fighter = 0; fighter < FighterLooks.All.Length; fighter++)
        {
            var body = FighterBodies.Build(w.Scene, fighter);
            ContentWorld.PlayTo(body, attack, move.Impact);
            float height = FighterLooks.All[fighter].Build.Height;
            var renderers = new List<SkinnedMeshRenderer>();
            body.GetComponentsInChildren(renderers);
            foreach (var renderer in renderers)
            {
                var mesh = renderer.Mesh;
                var positions = new Vector3[mesh.Vertices.Length];
                // Only the positions are used, so the second buffer is created on the spot and
                // dropped.
                renderer.Skin(positions, new Vector3[positions.Length]);
                var matrices = renderer.BoneMatrices;
                float worstDrift = 0f;
                for (int v = 0; v < positions.Length; v++)
                {
                    // The rest vertex carried by its heaviest bone alone. Where that bone has the
                    // full weight the drift is about zero, and it grows where bones that moved
                    // apart share a vertex.
                    var alone = Vector3.Transform(mesh.Vertices[v], matrices[mesh.Skin.Weights[v].Bone0]);
                    worstDrift = MathF.Max(worstDrift, Vector3.Distance(alone, positions[v]));
                }
                // The limit grows with the fighter: at a height of 1.8 a vertex may stray 0.36.
                Assert.True(worstDrift < 0.2f * height, $"{attack}, fighter {fighter}, {mesh.Name}: a vertex strays {worstDrift:F3} m from its bone");
                float worstStretch = WorstStretch(mesh, positions, height);
                Assert.True(worstStretch < 15f, $"{attack}, fighter {fighter}, {mesh.Name}: an edge stretches {worstStretch:F1} times its rest length");
            }
        }
    }

    /// <summary>
    /// Returns the largest ratio of bent to resting length over the edges of the triangles. The
    /// resting length is multiplied by the height to bring it to the scale of the bent positions.
    /// </summary>
    static float WorstStretch(Mesh mesh, Vector3[] bent, float height)
    {
        float worst = 0f;
        var tri = mesh.Indices;
        for (int t = 0; t < tri.Length; t++)
        {
            // t - t % 3 is the start of the triangle and (t + 1) % 3 the next corner, wrapping at
            // the end: for t = 3, 4 and 5 the partner index is 4, 5 and 3.
            int a = tri[t], b = tri[t - t % 3 + (t + 1) % 3];
            // A short edge may grow a few millimetres in a deep bend without anything showing.
            float rest = Vector3.Distance(mesh.Vertices[a], mesh.Vertices[b]) * height + 0.005f;
            // The 5 mm added to the resting length also keeps the divisor above zero for an edge
            // of no length. An edge of 1 mm at full size counts as 6 mm, so it may reach just
            // under 90 mm before the limit of 15 is met.
            worst = MathF.Max(worst, Vector3.Distance(bent[a], bent[b]) / rest);
        }
        return worst;
    }
}
