/*
 * Builds a complete demo scene in code: camera, two lights, simple shapes, a particle effect, a
 * looping video and a small user interface. Build is the entry point and calls the private helpers
 * in turn; Shape makes each mesh object and Element each placed interface box. Interface also
 * attaches the three behaviours declared below the builder: one counts button clicks, one draws an
 * immediate-mode label and one handles Escape and quitting. The public colours and rectangles are
 * the same values the builder uses, so a check that reads them follows a change in the layout.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Scenes;

/// <summary>A small lit room for checking the desktop host: a floor, coloured primitives, a caption and a button.</summary>
public static class TestRoom
{
    public const string Name = "Test Room";

    /// <summary>Colours the window test looks for: the red box stands right of centre, the blue sphere left.</summary>
    public static readonly Vector4 Red = new(0.85f, 0.12f, 0.1f, 1f);
    public static readonly Vector4 Blue = new(0.15f, 0.3f, 0.9f, 1f);
    /// <summary>
    /// Used twice, for the capsule and for the fill of the health bar, so a search for this colour
    /// can match either.
    /// </summary>
    public static readonly Vector4 Green = new(0.2f, 0.75f, 0.3f, 1f);

    /// <summary>Where the caption sits in the reference layout (x, y, width, height).</summary>
    public static readonly Vector4 CaptionRect = new(40f, 30f, 520f, 60f);

    public static void Build(Scene scene)
    {
        var settings = scene.RenderSettings;
        settings.AmbientColor = new Vector4(0.3f, 0.32f, 0.38f, 1f);

        var camera = scene.CreateObject("Main Camera");
        // The camera stands at negative Z and looks toward the origin, so larger Z is farther away
        // and positive X is to the right. The red and blue shapes rely on this for their sides of
        // the picture.
        camera.Transform.Position = new Vector3(0f, 2.4f, -6.5f);
        camera.Transform.LookAt(new Vector3(0f, 0.7f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 50f;

        var key = scene.CreateObject("Key Light");
        key.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.Color = new Vector4(1f, 0.96f, 0.88f, 1f);
        keyLight.Intensity = 0.9f;

        var fill = scene.CreateObject("Fill Light");
        fill.Transform.Rotation = Mathx.Euler(20f, 140f, 0f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Color = new Vector4(0.55f, 0.65f, 0.9f, 1f);
        fillLight.Intensity = 0.35f;

        Shape(scene, "Floor", Mesh.Plane(14f, 14f, 1, 7f), new Vector4(0.62f, 0.6f, 0.57f, 1f), Vector3.Zero, isStatic: true);
        Shape(scene, "Back Wall", Mesh.Box(14f, 4f, 0.3f), new Vector4(0.7f, 0.68f, 0.62f, 1f), new Vector3(0f, 2f, 5f), isStatic: true);
        // The floor lies at Y 0, so each shape is raised by half its height to rest on it: this
        // box is 1 high and sits at 0.5, the capsule is 1.6 high and sits at 0.8. Change a size
        // and its Y together.
        Shape(scene, "Red Box", Mesh.Box(1f, 1f, 1f), Red, new Vector3(1.6f, 0.5f, 0f)).Transform.Rotation = Mathx.Euler(0f, 25f, 0f);
        Shape(scene, "Blue Sphere", Mesh.Sphere(0.6f), Blue, new Vector3(-1.6f, 0.6f, 0.2f));
        Shape(scene, "Green Capsule", Mesh.Capsule(0.3f, 1.6f), Green, new Vector3(0f, 0.8f, 1.2f));
        Shape(scene, "Yellow Cylinder", Mesh.Cylinder(0.35f, 0.5f), new Vector4(0.95f, 0.8f, 0.2f, 1f), new Vector3(-0.4f, 0.25f, -1.2f));

        // Same X and Z as the yellow cylinder, whose top is at 0.25 + 0.25 = 0.5, so the sparks
        // start 0.05 above it.
        Sparks(scene, new Vector3(-0.4f, 0.55f, -1.2f));
        VideoScreen(scene);
        Interface(scene);
    }

    /// <summary>Where the button sits in the reference layout (x, y, width, height).</summary>
    public static readonly Vector4 ButtonRect = new(1000f, 610f, 240f, 70f);

    static void Interface(Scene scene)
    {
        var events = scene.CreateObject("EventSystem");
        events.AddComponent<EventSystem>();

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The root rectangle fills the canvas, and the elements parented to it are then placed by
        // their own rectangles.
        canvas.AddComponent<RectTransform>().Stretch();

        var panel = Element(scene, canvas, "Caption Panel", CaptionRect);
        panel.AddComponent<Image>().Color = new Vector4(0.95f, 0.94f, 0.9f, 0.9f);
        var caption = scene.CreateObject("Caption", panel);
        caption.AddComponent<RectTransform>().Stretch(14f);
        var text = caption.AddComponent<Text>();
        text.Content = "Ringside Test Room";
        text.FontSize = 36;
        text.Alignment = TextAlign.Left;
        text.Color = new Vector4(0.08f, 0.08f, 0.1f, 1f);
        // The text takes no part in pointer hits, as it is for display only.
        text.RaycastTarget = false;

        var bar = Element(scene, canvas, "Health Bar", new Vector4(40f, 110f, 420f, 26f));
        bar.AddComponent<Image>().Color = new Vector4(0.1f, 0.1f, 0.12f, 0.8f);
        var fill = scene.CreateObject("Fill", bar);
        var fillRect = fill.AddComponent<RectTransform>().Stretch(3f);
        fill.AddComponent<Image>().Color = Green;
        var slider = bar.AddComponent<Slider>();
        // The maximum is set first, so the 70 below is set against a range ending at 100.
        slider.MaxValue = 100f;
        // The slider shows its value through this rectangle, the child inset by 3 within the dark
        // bar, so the bar's own image stays visible as a border.
        slider.FillRect = fillRect;
        slider.Value = 70f;

        var outlined = Element(scene, canvas, "Outlined Label", new Vector4(40f, 150f, 600f, 50f));
        var outlinedText = outlined.AddComponent<Text>();
        outlinedText.Content = "ROUND 1";
        outlinedText.FontSize = 40;
        outlinedText.Color = Colors.White;
        outlinedText.RaycastTarget = false;
        var outline = outlined.AddComponent<Outline>();
        outline.EffectColor = new Vector4(0f, 0f, 0f, 0.9f);
        outline.EffectDistance = new Vector2(2f, 2f);

        var buttonObject = Element(scene, canvas, "Button", ButtonRect);
        buttonObject.AddComponent<Image>().Color = Colors.White;
        var button = buttonObject.AddComponent<Button>();
        button.Tints = new ColorBlock(
            new Vector4(0.25f, 0.42f, 0.8f, 1f),
            new Vector4(0.45f, 0.7f, 1f, 1f),
            new Vector4(0.15f, 0.28f, 0.6f, 1f),
            new Vector4(0.35f, 0.58f, 0.95f, 1f),
            new Vector4(0.5f, 0.5f, 0.5f, 0.5f));
        var label = scene.CreateObject("Label", buttonObject);
        label.AddComponent<RectTransform>().Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Content = "Press me";
        labelText.FontSize = 30;
        labelText.Alignment = TextAlign.Center;
        labelText.Color = Colors.White;
        // The label covers the whole button, so it is kept out of pointer hits to leave them to
        // the button's image beneath.
        labelText.RaycastTarget = false;
        var counter = buttonObject.AddComponent<TestRoomCounter>();
        // The counter rewrites this same label, so the "Press me" caption lasts only until the
        // first click.
        counter.Label = labelText;
        // The handler is registered by target and method name. Using nameof makes the compiler
        // catch a rename that a plain string would miss.
        button.OnClick.Add(counter, nameof(TestRoomCounter.Clicked));

        scene.CreateObject("Immediate Label").AddComponent<TestRoomFooter>();
        scene.CreateObject("Exit").AddComponent<TestRoomExit>();
    }

    /// <summary>
    /// Splits the packed rectangle for Place: X and Y become the position, Z and W the size.
    /// ButtonRect, for example, gives position (1000, 610) and size (240, 70).
    /// </summary>
    static GameObject Element(Scene scene, GameObject parent, string name, Vector4 rect)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Z, rect.W));
        return go;
    }

    static void Sparks(Scene scene, Vector3 at)
    {
        var go = scene.CreateObject("Sparks");
        go.Transform.Position = at;
        go.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f);
        var effect = go.AddComponent<ParticleEffect>();
        effect.Emitters.Add(new ParticleEmitter
        {
            Loop = true,
            Rate = 40f,
            MaxParticles = 80,
            Lifetime = 1.2f,
            Speed = 1.6f,
            SpeedSpread = 0.4f,
            StartSize = 0.12f,
            EndSize = 0.02f,
            StartColor = new Vector4(1f, 0.8f, 0.3f, 1f),
            EndColor = new Vector4(1f, 0.3f, 0.1f, 0f),
            Gravity = new Vector3(0f, -2f, 0f),
            Shape = EmitterShape.Cone,
            ConeAngle = 20f,
        });
    }

    /// <summary>A screen on the back wall showing a generated video of moving colour bars.</summary>
    static void VideoScreen(Scene scene)
    {
        // The texture, the video source and the quad agree in shape: 64 by 36 and 3.2 by 1.8 are
        // both 16:9. The pixel size here must match the one given to the source below.
        var screen = new Texture(64, 36, "Screen");
        // The back wall is centred at Z 5 and is 0.3 thick, so its near face is at 4.85; the
        // screen hangs 0.05 in front of it to stay visible.
        var go = Shape(scene, "Video Screen", Mesh.Quad(3.2f, 1.8f), Colors.White, new Vector3(2.6f, 2.3f, 4.8f));
        var renderer = go.GetRequiredComponent<MeshRenderer>();
        renderer.CastShadow = false;
        var material = renderer.RequiredMaterial;
        // Shape gives every object its own material, so the texture and unlit setting affect this
        // screen alone. The player writes to the same texture the material shows.
        material.Texture = screen;
        material.Unlit = true;
        var player = go.AddComponent<VideoPlayer>();
        player.TargetTexture = screen;
        player.Loop = true;
        player.PlayOnAwake = true;
        // 60 frames at 30 a second make a two-second clip, with Bars called to fill the pixels of
        // a frame.
        player.Clip = new VideoClip("Bars", new ProceduralVideoSource(64, 36, 30f, 60, Bars));
    }

    /// <summary>
    /// Fills one RGBA frame, row by row, four bytes to a pixel; the span must hold at least width *
    /// height * 4 bytes.
    /// </summary>
    static void Bars(int frame, Span<byte> rgba, int width, int height)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Bars are 8 pixels wide and repeat every 32, in the order red, green, blue,
                // yellow. Adding the frame number moves them one pixel left per frame: at x 10 in
                // frame 6, 16 / 8 = 2 gives blue.
                int band = ((x + frame) / 8) % 4;
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(band == 0 || band == 3 ? 230 : 40);
                rgba[i + 1] = (byte)(band == 1 || band == 3 ? 200 : 40);
                rgba[i + 2] = (byte)(band == 2 ? 230 : 60);
                rgba[i + 3] = 255;
            }
    }

    static GameObject Shape(Scene scene, string name, Mesh mesh, Vector4 colour, Vector3 position, bool isStatic = false)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, colour);
        r.Static = isStatic;
        return go;
    }
}

/// <summary>Counts clicks on the test room's button and shows the count on it.</summary>
public sealed class TestRoomCounter : Behaviour
{
    /// <summary>
    /// Must be assigned before the first click, since Clicked writes to it without a null check;
    /// Interface does so before registering the handler.
    /// </summary>
    public Text Label = null!;
    public int Count;

    public void Clicked()
    {
        Count++;
        Label.Content = $"Pressed {Count}";
    }
}

/// <summary>An immediate-mode label along the bottom of the test room.</summary>
public sealed class TestRoomFooter : Behaviour
{
    protected override void OnGUI() =>
        World.Gui.Label(40f, 660f, 600f, 40f, "Immediate label: World.Gui", 22, new Vector4(1f, 1f, 1f, 1f));
}

/// <summary>Escape leaves the test room's application; the quit handler says so in the log.</summary>
public sealed class TestRoomExit : Behaviour
{
    public const string ClosedLine = "Test Room closed";

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Application.Quit();
    }

    /// <summary>
    /// Runs on the quit notification rather than on the key press, so the line is not tied to
    /// Escape being the cause.
    /// </summary>
    protected override void OnApplicationQuit() => Log.Info(ClosedLine);
}
