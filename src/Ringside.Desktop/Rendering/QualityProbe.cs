using System.Collections.Immutable;
using System.Diagnostics;
using System.Numerics;
using Ringside.Engine;
using EngineCamera = Ringside.Engine.Camera;
using EngineMaterial = Ringside.Engine.Material;
using EngineMesh = Ringside.Engine.Mesh;

namespace Ringside.Desktop.Rendering;

/// <summary>
/// Picks the quality level for this machine the first time the game starts: draws a stand-in for the fight scene (its
/// floor, ring, walls, crowd rows and two figures, the layers of pixels a fight frame pays for) at the highest level, and
/// takes the highest level whose fight frame that time predicts would hold <see cref="TargetMs"/>. Nothing is shown: the
/// frames stay in the back buffer, which the game's first frame draws over.
/// </summary>
public sealed class QualityProbe
{
    const int WarmUp = 2, Timed = 7;

    /// <summary>The 95th percentile a fight frame must hold at the chosen level, leaving headroom under 16.7 ms.</summary>
    public const float TargetMs = 12f;

    /// <summary>
    /// The fight frame's 95th percentile at each level per millisecond of the stand-in at the highest level, measured on a
    /// software rasteriser (the `quality` and `fight` benches, interleaved): the fight adds skinned bodies, their shadows, the
    /// interface and the game's own step. The stand-in is timed at one level only: on a software rasteriser its own cost
    /// hardly changes from level to level, while the fight's does.
    /// </summary>
    public static readonly ImmutableArray<float> FightPerStandIn = [1.94f, 2.04f, 2.35f, 2.08f, 2.69f, 3.04f];

    readonly Scene scene;

    public QualityProbe()
    {
        var world = new World(new WorldOptions());
        world.Scenes.AddRange([new SceneEntry("Quality probe", Build)]);
        world.Scenes.Load(0);
        scene = world.Scene!;
    }

    /// <summary>The level chosen and the stand-in's median frame time (ms) at the highest level; the renderer keeps its own level.</summary>
    public (int Level, float Milliseconds) Choose(SceneRenderer renderer, int width, int height)
    {
        int top = FightPerStandIn.Length - 1;
        float ms = Measure(renderer, top, width, height);
        for (int level = top; level > 0; level--)
            if (PredictedFightMs(level, ms) <= TargetMs) return (level, ms);
        return (0, ms);
    }

    /// <summary>The fight frame's 95th percentile at <paramref name="level"/> that a stand-in of <paramref name="standInMs"/> at the highest level predicts.</summary>
    public static float PredictedFightMs(int level, float standInMs) => standInMs * FightPerStandIn[level];

    /// <summary>The stand-in's median frame time at <paramref name="level"/> (ms).</summary>
    public float Measure(SceneRenderer renderer, int level, int width, int height)
    {
        var kept = renderer.Quality;
        renderer.Quality = QualityProfile.For(level);
        var times = new float[Timed];
        for (int i = 0; i < WarmUp + Timed; i++)
        {
            long start = Stopwatch.GetTimestamp();
            renderer.Render(scene, width, height);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlDirect.Finish();
            if (i >= WarmUp) times[i - WarmUp] = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        renderer.Quality = kept;
        Array.Sort(times);
        return times[Timed / 2];
    }

    static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(-2.5f, 2.6f, -6.5f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        camera.AddComponent<EngineCamera>().FieldOfView = 55f;
        var settings = scene.RenderSettings;
        settings.ShadowPlaneHeight = 0.2f;
        settings.Fog = true;
        settings.FogStart = 12f;
        settings.FogEnd = 40f;
        Lamp(scene, Mathx.Euler(55f, -35f, 0f), 0.9f);
        Lamp(scene, Mathx.Euler(25f, 150f, 0f), 0.3f);

        var canvas = new EngineMaterial("Canvas", new Vector4(0.8f, 0.78f, 0.7f, 1f));
        var dark = new EngineMaterial("Walls", new Vector4(0.22f, 0.2f, 0.2f, 1f));
        var seats = new EngineMaterial("Crowd", new Vector4(0.5f, 0.35f, 0.3f, 1f));
        Part(scene, EngineMesh.Plane(40f, 40f), dark, Vector3.Zero, true);
        Part(scene, EngineMesh.Box(7f, 0.2f, 7f), canvas, new Vector3(0f, 0.1f, 0f), true);
        for (int side = 0; side < 4; side++)
        {
            var outward = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, side * 90f, 0f));
            var across = new Vector3(outward.Z, 0f, -outward.X);
            var wall = Part(scene, EngineMesh.Box(30f, 9f, 0.4f), dark, outward * 14f + Vector3.UnitY * 4.5f, true);
            wall.Transform.Rotation = Mathx.Euler(0f, side * 90f, 0f);
            for (int row = 0; row < 3; row++)
                for (int seat = -8; seat <= 8; seat++)
                    Part(scene, EngineMesh.Box(0.5f, 0.9f, 0.4f), seats, outward * (6f + row * 1.2f) + across * (seat * 0.7f) + Vector3.UnitY * (0.45f + row * 0.6f), true);
        }
        Figure(scene, new Vector3(-0.6f, 0.2f, 0f));
        Figure(scene, new Vector3(0.6f, 0.2f, 0.1f));
    }

    static void Lamp(Scene scene, Quaternion rotation, float intensity)
    {
        var lamp = scene.CreateObject("Light");
        lamp.Transform.Rotation = rotation;
        lamp.AddComponent<Light>().Intensity = intensity;
    }

    // A standing figure of rigid parts, about a fighter's size on screen.
    static void Figure(Scene scene, Vector3 feet)
    {
        var skin = new EngineMaterial("Skin", new Vector4(0.75f, 0.55f, 0.42f, 1f)) { Rim = 0.35f };
        var limb = EngineMesh.Capsule(0.07f, 0.8f, 12, 3);
        Part(scene, EngineMesh.Capsule(0.18f, 0.75f, 16, 4), skin, feet + new Vector3(0f, 1.25f, 0f), false);
        Part(scene, EngineMesh.Sphere(0.12f, 16, 10), skin, feet + new Vector3(0f, 1.75f, 0f), false);
        foreach (float x in new[] { -0.1f, 0.1f }) Part(scene, limb, skin, feet + new Vector3(x, 0.45f, 0f), false);
        foreach (float x in new[] { -0.25f, 0.25f }) Part(scene, limb, skin, feet + new Vector3(x, 1.2f, 0.1f), false);
    }

    static GameObject Part(Scene scene, EngineMesh mesh, EngineMaterial material, Vector3 at, bool isStatic)
    {
        var part = scene.CreateObject(mesh.Name);
        part.Transform.Position = at;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = isStatic;
        return part;
    }
}
