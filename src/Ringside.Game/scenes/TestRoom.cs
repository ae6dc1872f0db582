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
    public static readonly Vector4 Green = new(0.2f, 0.75f, 0.3f, 1f);

    /// <summary>Where the caption sits in the reference layout (x, y, width, height).</summary>
    public static readonly Vector4 CaptionRect = new(40f, 30f, 520f, 60f);

    public static void Build(Scene scene)
    {
        var settings = RenderSettings.For(scene);
        settings.AmbientColor = new Vector4(0.3f, 0.32f, 0.38f, 1f);

        var camera = scene.CreateObject("Main Camera");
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
        Shape(scene, "Red Box", Mesh.Box(1f, 1f, 1f), Red, new Vector3(1.6f, 0.5f, 0f)).Transform.Rotation = Mathx.Euler(0f, 25f, 0f);
        Shape(scene, "Blue Sphere", Mesh.Sphere(0.6f), Blue, new Vector3(-1.6f, 0.6f, 0.2f));
        Shape(scene, "Green Capsule", Mesh.Capsule(0.3f, 1.6f), Green, new Vector3(0f, 0.8f, 1.2f));
        Shape(scene, "Yellow Cylinder", Mesh.Cylinder(0.35f, 0.5f), new Vector4(0.95f, 0.8f, 0.2f, 1f), new Vector3(-0.4f, 0.25f, -1.2f));

        var caption = scene.CreateObject("Caption");
        caption.AddComponent<TestRoomCaption>();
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

/// <summary>The test room's caption, drawn as an immediate-mode label.</summary>
public sealed class TestRoomCaption : Behaviour
{
    static readonly Vector4 Ink = new(0.08f, 0.08f, 0.1f, 1f);

    protected override void OnGUI()
    {
        var r = TestRoom.CaptionRect;
        World.Gui.Label(r.X, r.Y, r.Z, r.W, "Ringside Test Room", 40, Ink);
    }
}
