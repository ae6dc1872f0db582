/*
 * Checks the scene rules that drawing relies on: camera order and projection, the choice of
 * lights, static batches, material copies and settings per scene. Build starts a headless game
 * whose only scene is filled by the given callback, then hands back the host and the loaded scene.
 * A test either steps the host or reads the scene straight away, and asks the engine's query
 * methods for the result. No window is opened.
 */
using System.Numerics;
using Ringside.Desktop.Rendering;
using Ringside.Engine;
using Ringside.Game.Boot;

namespace Ringside.Desktop.Tests;

public class SceneModelTests
{
    /// <summary>
    /// The scene is registered as "S", the name a test must use to load it again through the host.
    /// </summary>
    static (HeadlessHost Host, Scene Scene) Build(Action<Scene> build)
    {
        var game = GameBoot.Headless(new GameOptions { Scenes = [new SceneEntry("S", build)] });
        return (game.Host, game.World.Scene!);
    }

    static Camera AddCamera(Scene s, string name, float depth, bool enabled = true)
    {
        var c = s.CreateObject(name).AddComponent<Camera>();
        c.Depth = depth;
        c.Enabled = enabled;
        return c;
    }

    /// <summary>
    /// B and C tie at depth 1, so they keep creation order. The main camera is B, the first of the
    /// tied pair, although C is drawn last. Off has the highest depth of all and would win if
    /// disabled cameras counted.
    /// </summary>
    [Fact]
    public void Cameras_draw_in_ascending_depth_with_ties_in_creation_order_and_the_highest_enabled_one_is_main()
    {
        var (host, scene) = Build(s =>
        {
            AddCamera(s, "B", 1f);
            AddCamera(s, "A", -1f);
            AddCamera(s, "C", 1f);
            AddCamera(s, "Off", 9f, enabled: false);
        });
        host.Step();
        var order = new List<Camera>();
        Camera.InDrawOrder(scene, order);
        Assert.Equal(["A", "B", "C"], order.Select(c => c.Name));
        Assert.Equal("B", Camera.MainIn(scene)!.Name);
    }

    [Fact]
    public void World_x_appears_right_of_centre_for_a_camera_looking_along_z()
    {
        var (_, scene) = Build(s => s.CreateObject("Cam").AddComponent<Camera>());
        var cam = scene.All<Camera>()[0];
        // From z = -10 with no rotation the camera looks at the origin, which falls on the middle
        // of the screen at (640, 360). Screen y grows downwards, so a point higher in the world
        // has a smaller y.
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f), 1280f, 720f);
        var up = cam.WorldToScreenPoint(new Vector3(0f, 1f, 0f), 1280f, 720f);
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f);
        // Z is the distance along the view: 0 - (-10) = 10. The point at z = -20 lies ten behind
        // the camera and comes out negative, which is how a caller can tell it is not in front.
        Assert.Equal(10f, right.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -20f), 1280f, 720f).Z < 0f);
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void The_projection_maps_the_clip_planes_to_gl_depth(float distance, float ndc)
    {
        var p = Camera.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        // Depth counts as positive z in front of the camera. After the division by w, the near
        // plane at 0.3 must give -1 and the far plane at 1000 must give 1, the range OpenGL clips
        // to, not 0 to 1.
        var clip = Vector4.Transform(new Vector4(0f, 0f, distance, 1f), p);
        Assert.Equal(ndc, clip.Z / clip.W, 3);
    }

    [Fact]
    public void The_brightest_enabled_light_is_the_key_and_the_next_the_fill()
    {
        var (host, scene) = Build(s =>
        {
            // Dim is created before Key and Fill, so creation order would give the wrong pair. Off
            // is the brightest by number but disabled, so it must be passed over.
            foreach (var (name, intensity) in new[] { ("Dim", 0.2f), ("Key", 1f), ("Off", 5f), ("Fill", 0.5f) })
            {
                var l = s.CreateObject(name).AddComponent<Light>();
                l.Intensity = intensity;
                l.Enabled = name != "Off";
            }
        });
        host.Step();
        var lights = new Light?[2];
        Assert.Equal(2, Light.Brightest(scene, lights));
        Assert.Equal(["Key", "Fill"], lights.Select(l => l!.Name));
        // The array's length sets how many lights are wanted, and the return value is how many
        // were found for it.
        var one = new Light?[1];
        Assert.Equal(1, Light.Brightest(scene, one));
        Assert.Equal("Key", one[0]!.Name);
    }

    [Fact]
    public void Static_renderers_merge_per_material_and_floor_cell_and_the_rest_stay_single()
    {
        var grey = new Material("Grey");
        var red = new Material("Red");
        var cube = Mesh.Box(1f, 1f, 1f);
        var (_, scene) = Build(s =>
        {
            void Add(string name, Material m, Vector3 at, bool isStatic, bool active = true)
            {
                var go = s.CreateObject(name);
                go.Transform.Position = at;
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = cube;
                r.Material = m;
                r.Static = isStatic;
                go.SetActive(active);
            }
            // A and B share a material and a cell and become one batch. Far is three cells away
            // and C has another material, so they make one each: three in all. Moving is not
            // static and Hidden is inactive, so neither is merged. A and B stand at x = 1 and 2,
            // so a CellSize that puts a border between them would change the count.
            Add("A", grey, new Vector3(1f, 0f, 1f), true);
            Add("B", grey, new Vector3(2f, 0f, 1f), true);
            Add("Far", grey, new Vector3(1f + StaticBatches.CellSize * 3, 0f, 1f), true);
            Add("C", red, new Vector3(1f, 0f, 2f), true);
            Add("Moving", grey, Vector3.Zero, false);
            Add("Hidden", grey, Vector3.Zero, true, active: false);
        });
        var batches = StaticBatches.Build(scene);
        Assert.Equal(3, batches.Batches.Count);
        // Twice the cube's vertices singles out the batch of A and B from the other grey one,
        // which holds a single cube.
        var near = batches.Batches.Single(b => b.Material == grey && b.Mesh.Vertices.Length == cube.Vertices.Length * 2);
        // Merged vertices are in world space: B's centre at 2 plus half a cube is 2.5.
        Assert.Equal(2.5f, near.Mesh.BoundsMax.X, 4);
        var byName = scene.All<MeshRenderer>().ToDictionary(r => r.Name);
        Assert.True(batches.IsMerged(byName["A"]));
        Assert.False(batches.IsMerged(byName["Moving"]));
        Assert.False(batches.IsMerged(byName["Hidden"]));
        // Smallest first, so large floors and walls draw behind what is already there.
        Assert.True(batches.Batches.Zip(batches.Batches.Skip(1)).All(p => p.First.Radius <= p.Second.Radius));
    }

    [Fact]
    public void A_renderer_gets_its_own_material_copy_only_when_asked()
    {
        var shared = new Material("Shared") { TextureOffset = new Vector2(0.5f, 0f) };
        var (_, scene) = Build(s =>
        {
            s.CreateObject("A").AddComponent<MeshRenderer>().Material = shared;
            s.CreateObject("B").AddComponent<MeshRenderer>().Material = shared;
        });
        var a = scene.All<MeshRenderer>()[0];
        var b = scene.All<MeshRenderer>()[1];
        // Asking for OwnMaterial gives the renderer a copy and puts it in place of the shared
        // material, so a.Material now returns the copy. Writing through Material instead would
        // change B as well.
        a.OwnMaterial.TextureOffset = new Vector2(2f, 0f);
        Assert.Equal(2f, a.Material!.TextureOffset.X);
        Assert.Equal(0.5f, b.Material!.TextureOffset.X);
        Assert.Same(shared, b.Material);
    }

    [Fact]
    public void Settings_belong_to_their_scene()
    {
        // The scene is empty because only its settings matter. Loading "S" replaces the host's
        // scene, while the local variable still refers to the earlier one, so the check has to go
        // through host.World.
        var (host, scene) = Build(_ => { });
        scene.RenderSettings.Fog = true;
        host.Load("S");
        Assert.False(host.World.Scene!.RenderSettings.Fog);
    }
}
