/*
 * Boots a game with one hand-built scene, opens an uncapped window and prints how long that
 * scene's frames take. Run reads the options, sets the quality level, opens the window, creates
 * the presenter and only then loads the scene by name, which reaches ReferenceScene.Build through
 * the registered SceneEntry. Build sets up camera and lights, lets its helpers add a fixed number
 * of meshes, then adds sparks and an interface. While frames run, Sway keeps the fighters moving
 * and GuiLabel draws a line of immediate-mode text. The scene counts in the report are read after
 * the timing.
 */
using System.Numerics;
using Ringside.Desktop;
using Ringside.Engine;
using Ringside.Game.Boot;
using EngineCamera = Ringside.Engine.Camera;
using EngineMaterial = Ringside.Engine.Material;
using EngineMesh = Ringside.Engine.Mesh;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Ringside.Bench;

/// <summary>Renders a fight-sized scene (400 meshes, 200 particles, a full interface) at 1280x720 without vsync and prints frame times and draw calls.</summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        // The default quality is the last entry of QualityNames, so the count follows that table
        // when levels are added or removed.
        int quality = ApplicationServices.QualityNames.Length - 1, rounds = 3, frames = 200;
        var (width, height) = (1280, 720);
        string? screenshot = null;
        // Options are read as name and value pairs; the bound on i + 1 guarantees that the value
        // read below exists.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--quality": quality = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture); break;
                case "--size": (width, height) = WindowFrames.ParseSize(value); break;
                case "--rounds": rounds = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = value; break;
                default: throw new ArgumentException($"render bench options: --quality 0..5, --size WxH, --rounds N, --screenshot PATH (not '{args[i]}')");
            }
        }
        // LoadStartScene is off so that nothing is built at boot; the scene is loaded below, once
        // the window and the presenter exist.
        using var game = GameBoot.Create(new GameOptions { Scenes = [new SceneEntry("Reference", ReferenceScene.Build)], LoadStartScene = false });
        var world = game.World;
        world.Application.SetQualityLevel(quality);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        DesktopHost.OpenWindow(width, height, capped: false);
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window. The game, declared outside, is disposed after the window has closed.
            using var presenter = new Presenter(world);
            world.Scenes.Load("Reference");
            var spread = new Spread();
            for (int r = 0; r < rounds; r++) spread.Add("frame", WindowFrames.Measure(world, presenter, 1f / 60f, frames));
            // Taken after the last round, so writing the picture does not count in the frame
            // times.
            if (screenshot != null) WindowFrames.Screenshot(world, presenter, 1f / 60f, screenshot);
            int particles = 0;
            // Counts the particles alive at this moment, so the figure depends on how long the
            // emitter has run, not just on its settings.
            foreach (var e in world.Scene!.All<ParticleEffect>()) particles += e.ParticleCount;
            Console.WriteLine($"render bench: {width}x{height}, quality {quality} ({ApplicationServices.QualityNames[quality]}), {rounds} rounds of {frames} frames, vsync off");
            Console.WriteLine($"  scene: {world.Scene.All<MeshRenderer>().Count} meshes, {particles} live particles, {presenter.Painter.Items} interface items, {presenter.Renderer.DrawCalls} 3D draw calls");
            spread.Print();
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }
}

/// <summary>An arena with a crowd, two fighters of rigid parts that move every frame, sparks, and a fight interface.</summary>
static class ReferenceScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 3.2f, -8f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        cam.AddComponent<EngineCamera>().FieldOfView = 55f;
        // The fighters stand on the ring's canvas, so that is where their shadows fall.
        scene.RenderSettings.ShadowPlaneHeight = 0.2f;
        // The two lights have yaws of -35 and 150 degrees, 185 apart, so the weaker one lights the
        // fighters from nearly the opposite side.
        var key = scene.CreateObject("Key");
        key.Transform.Rotation = Mathx.Euler(55f, -35f, 0f);
        key.AddComponent<Light>().Intensity = 0.9f;
        var fill = scene.CreateObject("Fill");
        fill.Transform.Rotation = Mathx.Euler(25f, 150f, 0f);
        fill.AddComponent<Light>().Intensity = 0.3f;

        // The helpers return how many meshes they added: 20 + 300 + 40 + 40 = 400.
        int meshes = Arena(scene) + Crowd(scene) + Fighter(scene, -0.9f) + Fighter(scene, 0.9f);
        // Keeps results comparable between runs: a change to any helper that alters the total
        // stops the bench here instead of quietly timing a different load.
        if (meshes != 400) throw new InvalidOperationException($"The reference scene should hold 400 meshes, not {meshes}.");
        Sparks(scene);
        Interface(scene);
    }

    /// <summary>
    /// These four materials are shared by the arena's parts. Post also colours the walls, so
    /// changing it affects both.
    /// </summary>
    static readonly EngineMaterial Canvas = new("Canvas", new Vector4(0.85f, 0.85f, 0.8f, 1f));
    static readonly EngineMaterial Rope = new("Rope", new Vector4(0.8f, 0.1f, 0.1f, 1f));
    static readonly EngineMaterial Post = new("Post", new Vector4(0.3f, 0.3f, 0.32f, 1f));
    static readonly EngineMaterial Floor = new("Floor", new Vector4(0.2f, 0.2f, 0.22f, 1f));

    /// <summary>
    /// Adds one object with one MeshRenderer, which is what the mesh count relies on. The position
    /// is local to the parent, or to the scene when there is none. Pass isStatic as true only for
    /// parts that stay put; the fighters pass false because Sway turns them.
    /// </summary>
    static GameObject Part(Scene scene, string name, EngineMesh mesh, EngineMaterial material, Vector3 position, bool isStatic, GameObject? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = isStatic;
        return go;
    }

    /// <summary>Floor, ring platform, four posts and twelve ropes, and walls: 20 static meshes.</summary>
    static int Arena(Scene scene)
    {
        int n = 0;
        Part(scene, "Floor", EngineMesh.Plane(40f, 40f), Floor, Vector3.Zero, true); n++;
        Part(scene, "Ring", EngineMesh.Box(7f, 0.2f, 7f), Canvas, new Vector3(0f, 0.1f, 0f), true); n++;
        var post = EngineMesh.Cylinder(0.1f, 1.6f, 12);
        var ropeX = EngineMesh.Box(6.8f, 0.05f, 0.05f);
        var ropeZ = EngineMesh.Box(0.05f, 0.05f, 6.8f);
        for (int i = 0; i < 4; i++)
        {
            // The lowest bit of i picks the x side and the next one the z side: i = 0 gives (-3.4,
            // -3.4), 1 gives (3.4, -3.4), 2 gives (-3.4, 3.4) and 3 gives (3.4, 3.4).
            float x = i % 2 == 0 ? -3.4f : 3.4f, z = i < 2 ? -3.4f : 3.4f;
            Part(scene, "Post", post, Post, new Vector3(x, 0.9f, z), true); n++;
        }
        for (int level = 0; level < 3; level++)
        {
            // The three ropes on each side hang at heights 0.6, 0.95 and 1.3.
            float y = 0.6f + level * 0.35f;
            Part(scene, "Rope", ropeX, Rope, new Vector3(0f, y, -3.4f), true);
            Part(scene, "Rope", ropeX, Rope, new Vector3(0f, y, 3.4f), true);
            Part(scene, "Rope", ropeZ, Rope, new Vector3(-3.4f, y, 0f), true);
            Part(scene, "Rope", ropeZ, Rope, new Vector3(3.4f, y, 0f), true);
            n += 4;
        }
        for (int i = 0; i < 2; i++)
        {
            Part(scene, "Wall", EngineMesh.Box(40f, 8f, 0.5f), Post, new Vector3(0f, 4f, i == 0 ? 20f : -20f), true); n++;
        }
        return n;
    }

    /// <summary>150 spectators of two parts each on tiers around the ring: 300 static meshes in six shirt colours.</summary>
    static int Crowd(Scene scene)
    {
        // One body mesh and one head mesh serve the whole crowd; spectators differ only in
        // position and shirt material.
        var body = EngineMesh.Capsule(0.25f, 1.1f, 8, 2);
        var head = EngineMesh.Sphere(0.16f, 8, 5);
        var skin = new EngineMaterial("Skin", new Vector4(0.85f, 0.65f, 0.5f, 1f));
        var shirts = new EngineMaterial[6];
        for (int i = 0; i < shirts.Length; i++)
            shirts[i] = new EngineMaterial($"Shirt {i}", new Vector4(0.2f + 0.13f * i, 0.8f - 0.1f * i, 0.3f + 0.09f * (i % 3), 1f));
        int n = 0;
        for (int i = 0; i < 150; i++)
        {
            // Spectators are dealt to the three sides in turn, 50 to each; the side at negative z,
            // where the camera stands, stays empty. A slot gives 25 places in a row and, by
            // integer division, tier 0 or 1. For i = 149, side is 2, slot 49, along 7.2 and tier
            // 1, which puts the body at (6.8, 1.05, 7.2).
            int side = i % 3, slot = i / 3;
            float along = (slot % 25 - 12) * 0.6f, tier = slot / 25;
            var at = side switch
            {
                0 => new Vector3(along, 0.55f + tier * 0.5f, 6f + tier * 0.8f),
                1 => new Vector3(-6f - tier * 0.8f, 0.55f + tier * 0.5f, along),
                _ => new Vector3(6f + tier * 0.8f, 0.55f + tier * 0.5f, along),
            };
            // As 6 is a multiple of 3, each side shows just two of the shirts: side 0 gets shirts
            // 0 and 3.
            Part(scene, "Spectator", body, shirts[i % shirts.Length], at, true);
            Part(scene, "Head", head, skin, at + new Vector3(0f, 0.72f, 0f), true);
            n += 2;
        }
        return n;
    }

    /// <summary>A fighter of 40 rigid parts on a swaying skeleton: moving, shadow-casting meshes.</summary>
    static int Fighter(Scene scene, float x)
    {
        var root = scene.CreateObject("Fighter");
        root.Transform.Position = new Vector3(x, 0.2f, 0f);
        // Sway turns every child of this root, so all parts below must be created with root as
        // parent.
        root.AddComponent<Sway>();
        var material = new EngineMaterial("Fighter", new Vector4(0.8f, 0.6f, 0.45f, 1f));
        // The sign of x tells the fighters apart: the one at -0.9 wears red, the one at 0.9 blue.
        var shorts = new EngineMaterial("Shorts", x < 0 ? new Vector4(0.8f, 0.1f, 0.1f, 1f) : new Vector4(0.1f, 0.2f, 0.8f, 1f));
        var limb = EngineMesh.Capsule(0.06f, 0.3f, 10, 3);
        var joint = EngineMesh.Sphere(0.07f, 10, 6);
        var torso = EngineMesh.Box(0.4f, 0.25f, 0.22f);
        int n = 0;
        for (int i = 0; i < 4; i++) { Part(scene, "Torso", torso, i == 0 ? shorts : material, new Vector3(0f, 0.95f + i * 0.2f, 0f), false, root); n++; }
        Part(scene, "Head", EngineMesh.Sphere(0.13f), material, new Vector3(0f, 1.85f, 0f), false, root); n++;
        for (int side = -1; side <= 1; side += 2)
        {
            // Arms and legs: chains of limbs and joints, each part its own renderer as a fighter body is built.
            for (int i = 0; i < 9; i++) { Part(scene, "Arm", i % 2 == 0 ? joint : limb, material, new Vector3(side * (0.26f + i * 0.06f), 1.55f - i * 0.07f, 0.05f * i), false, root); n++; }
            for (int i = 0; i < 8; i++) { Part(scene, "Leg", i % 2 == 0 ? joint : limb, i < 3 ? shorts : material, new Vector3(side * 0.12f, 0.85f - i * 0.11f, 0f), false, root); n++; }
        }
        // Tops the body up to 40 parts. Torso and head make 5 and the two sides add 2 * (9 + 8) =
        // 34, so n is 39 here and one glove is added. Extra limbs above reduce the gloves, but
        // past 40 parts nothing is taken away and the check in Build fails.
        for (int i = n; i < 40; i++) { Part(scene, "Glove", joint, shorts, new Vector3(0f, 1.2f, 0.2f + 0.02f * i), false, root); n++; }
        return n;
    }

    /// <summary>
    /// Rate times Lifetime is 400 * 0.6 = 240, more than MaxParticles, so the cap of 200 sets the
    /// steady load rather than the rate.
    /// </summary>
    static void Sparks(Scene scene)
    {
        var go = scene.CreateObject("Sparks");
        go.Transform.Position = new Vector3(0f, 1.4f, 0f);
        var effect = go.AddComponent<ParticleEffect>();
        effect.Emitters.Add(new ParticleEmitter
        {
            Loop = true, Rate = 400f, MaxParticles = 200, Lifetime = 0.6f, Speed = 2f, StartSize = 0.08f, EndSize = 0.02f,
            StartColor = new Vector4(1f, 0.85f, 0.4f, 1f), EndColor = new Vector4(1f, 0.3f, 0.1f, 0f), Shape = EmitterShape.Sphere, Radius = 0.2f,
        });
    }

    /// <summary>Two name plates, health and stamina bars, a clock, round text, four touch buttons, a joystick, a fade and a label.</summary>
    static void Interface(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Engine.Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        for (int side = 0; side < 2; side++)
        {
            // Both 500-wide health bars keep a margin of 40 on a 1280-wide layout: 40 to 540 on
            // the left, 740 to 1240 on the right.
            float x = side == 0 ? 40f : 740f;
            Bar(scene, canvas, new Vector4(x, 40f, 500f, 28f), 0.8f, new Vector4(0.9f, 0.2f, 0.2f, 1f));
            Bar(scene, canvas, new Vector4(x, 74f, 400f, 14f), 0.6f, new Vector4(0.2f, 0.7f, 0.9f, 1f));
            Label(scene, canvas, new Vector4(x, 92f, 500f, 36f), side == 0 ? "PLAYER" : "OPPONENT", 28);
        }
        Label(scene, canvas, new Vector4(590f, 30f, 100f, 60f), "59", 48);
        Label(scene, canvas, new Vector4(490f, 300f, 300f, 80f), "ROUND 1", 64);
        string[] buttons = ["PUNCH", "KICK", "BLOCK", "DODGE"];
        for (int i = 0; i < 4; i++)
        {
            // Two by two: i % 2 picks the column and i / 2 the row, so DODGE (i = 3) sits at
            // (1070, 590).
            var b = Box(scene, canvas, new Vector4(900f + (i % 2) * 170f, 480f + (i / 2) * 110f, 150f, 90f), new Vector4(0.2f, 0.3f, 0.6f, 0.8f));
            b.AddComponent<Button>();
            Label(scene, b, new Vector4(0f, 0f, 150f, 90f), buttons[i], 26);
        }
        Box(scene, canvas, new Vector4(60f, 480f, 180f, 180f), new Vector4(1f, 1f, 1f, 0.3f));
        // The knob shares its centre, (150, 570), with the larger square drawn before it.
        Box(scene, canvas, new Vector4(115f, 535f, 70f, 70f), new Vector4(1f, 1f, 1f, 0.7f));
        var fade = Box(scene, canvas, new Vector4(0f, 0f, 1280f, 720f), new Vector4(0f, 0f, 0f, 0.1f));
        // The fade covers the whole 1280x720 layout, so it must not be a raycast target, or it
        // could take the pointer from the buttons.
        fade.GetComponent<Image>()!.RaycastTarget = false;
        scene.CreateObject("Gui").AddComponent<GuiLabel>();
    }

    /// <summary>
    /// The rectangle is packed as X and Y for the position within the parent, Z and W for width and
    /// height; Bar and Label use the same packing.
    /// </summary>
    static GameObject Box(Scene scene, GameObject parent, Vector4 r, Vector4 colour)
    {
        var go = scene.CreateObject("Box", parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Z, r.W));
        go.AddComponent<Image>().Color = colour;
        return go;
    }

    static void Bar(Scene scene, GameObject parent, Vector4 r, float value, Vector4 colour)
    {
        var back = Box(scene, parent, r, new Vector4(0f, 0f, 0f, 0.6f));
        // The fill is a child of the backing box, so it starts at (0, 0) and has the full size;
        // FillAmount, not the width, shows the value as a fraction of 1.
        var fill = Box(scene, back, new Vector4(0f, 0f, r.Z, r.W), colour);
        var image = fill.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillAmount = value;
    }

    static void Label(Scene scene, GameObject parent, Vector4 r, string content, int size)
    {
        var go = scene.CreateObject("Label", parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Z, r.W));
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = TextAlign.Center;
        text.Color = Vector4.One;
        // The text lies over its button, so it leaves the pointer to the button beneath.
        text.RaycastTarget = false;
        go.AddComponent<Outline>();
    }
}

/// <summary>Turns and bobs a fighter every frame so its parts are drawn from fresh transforms.</summary>
sealed class Sway : Behaviour
{
    protected internal override void Update()
    {
        float t = (float)Time.TimeSinceStart;
        // Rotations are set from the clock, not added up, so they never drift: the body swings 25
        // degrees either way, one cycle in about 4.8 seconds.
        Transform.LocalRotation = Mathx.Euler(0f, MathF.Sin(t * 1.3f) * 25f, 0f);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            // Adding i shifts each part's phase, so neighbouring parts tilt differently in the
            // same frame, by at most 10 degrees.
            c.LocalRotation = Mathx.Euler(MathF.Sin(t * 3f + i) * 10f, 0f, 0f);
        }
    }
}

/// <summary>One immediate-mode label, as the pause hint would draw it.</summary>
sealed class GuiLabel : Behaviour
{
    protected internal override void OnGUI() => World.Gui.Label(40f, 680f, 400f, 30f, "Esc: pause", 20);
}
