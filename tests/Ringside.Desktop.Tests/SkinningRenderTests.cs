using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringside.Desktop.Rendering;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using EngineCamera = Ringside.Engine.Camera;
using EngineMesh = Ringside.Engine.Mesh;

namespace Ringside.Desktop.Tests;

/// <summary>A test that opens a window in this process; skipped, saying why, without a display.</summary>
public sealed class InProcessWindowFactAttribute : FactAttribute
{
    public InProcessWindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) Skip = "No display: run the tests under xvfb-run.";
    }
}

/// <summary>The skinning the graphics card does against the engine's own on the CPU, on a fighter at full stretch.</summary>
[Collection(InProcessWindow.Collection)]
public partial class SkinningRenderTests
{
    const int Width = 320, Height = 240;
    const float Near = 0.3f, Far = 20f;

    /// <summary>
    /// The same frame twice: the fighter bent by its bones in the vertex shader, then as the meshes the CPU bent. The depth buffers must
    /// agree to a few millimetres wherever either shows the fighter: it measures where each vertex went, whatever the lighting. The colours
    /// must agree too, which they do only if the normals were bent alike.
    /// </summary>
    [InProcessWindowFact]
    public unsafe void A_frame_skinned_on_the_graphics_card_matches_the_same_body_skinned_on_the_cpu()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "skinning");
        try
        {
            using var game = GameBoot.Headless(new GameOptions { Scenes = [new SceneEntry("Skin", Build)] });
            var host = game.Host;
            var body = host.World.Scene!.Find("Tano Barak")!;
            var animator = body.GetComponent<Animator>()!;
            animator.Play("HighKick", 0, 0.42f);
            animator.Evaluate(0f);

            using var textures = new GpuTextures();
            using var renderer = new SceneRenderer(textures) { Quality = QualityProfile.For(3) with { Shadows = ShadowKind.None, Fog = false } };
            var gpu = Frame(renderer, host.World.Scene);
            var skinned = new List<SkinnedMeshRenderer>();
            body.GetComponentsInChildren(skinned);
            foreach (var r in skinned) Bake(host.World.Scene, r);
            var cpu = Frame(renderer, host.World.Scene);

            int covered = 0, uncovered = 0, deeper = 0, recoloured = 0;
            float worst = 0f;
            for (int i = 0; i < gpu.Depth.Length; i++)
            {
                bool a = gpu.Depth[i] < 1f, b = cpu.Depth[i] < 1f;
                if (!a && !b) continue;
                covered++;
                if (a != b)
                {
                    uncovered++;
                    continue;
                }
                float gap = MathF.Abs(Distance(gpu.Depth[i]) - Distance(cpu.Depth[i]));
                worst = MathF.Max(worst, gap);
                if (gap > 0.003f) deeper++;
                var (x, y) = (gpu.Colours[i], cpu.Colours[i]);
                if (Math.Abs(x.R - y.R) + Math.Abs(x.G - y.G) + Math.Abs(x.B - y.B) > 24) recoloured++;
            }
            var counts = $"of {covered} pixels showing the fighter, {uncovered} are covered by one skinning only, {deeper} lie deeper in one " +
                $"(worst {worst * 1000f:F1} mm), {recoloured} differ in colour";
            Assert.True(covered > Width * Height / 20, $"the fighter is too small to judge: {counts}");
            // Raster edges may fall either way where the two place a vertex a hair apart.
            Assert.True(uncovered < covered / 200 && deeper < covered / 200 && recoloured < covered / 100, counts);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(-0.8f, 1.2f, -2.1f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var cam = camera.AddComponent<EngineCamera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Vector4(0f, 0f, 0f, 1f);
        // Close planes, so the depth buffer resolves millimetres at the fighter.
        (cam.NearClip, cam.FarClip) = (Near, Far);
        var light = scene.CreateObject("Light");
        light.Transform.Rotation = Mathx.Euler(40f, 30f, 0f);
        light.AddComponent<Light>();
        FighterBodies.Build(scene, 6);
    }

    /// <summary>The distance along the view of a depth-buffer value, for the camera's perspective.</summary>
    static float Distance(float depth) => 2f * Far * Near / (Far + Near - (2f * depth - 1f) * (Far - Near));

    /// <summary>Draws the mesh the CPU bent, as a rigid mesh in world space, in place of the skinned one.</summary>
    static void Bake(Scene scene, SkinnedMeshRenderer r)
    {
        var mesh = r.Mesh!;
        var positions = new Vector3[mesh.Vertices.Length];
        var normals = new Vector3[positions.Length];
        r.Skin(positions, normals);
        var baked = scene.CreateObject("Baked " + r.Name).AddComponent<MeshRenderer>();
        baked.Mesh = new EngineMesh(r.Name, [.. positions], [.. normals], mesh.Uvs, mesh.Indices, mesh.Colors);
        baked.Material = r.Material;
        r.Enabled = false;
    }

    static unsafe (Color[] Colours, float[] Depth) Frame(SceneRenderer renderer, Scene scene)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.BeginTextureMode(target);
        renderer.Render(scene, Width, Height);
        Rlgl.DrawRenderBatchActive();
        var depth = new float[Width * Height];
        fixed (float* d = depth) glReadPixels(0, 0, Width, Height, DepthComponent, FloatType, d);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var colours = Raylib.LoadImageColors(image);
        var copy = new Span<Color>(colours, Width * Height).ToArray();
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return (copy, depth);
    }

    const uint DepthComponent = 0x1902, FloatType = 0x1406;

    // The window's GL: the tests run under X (xvfb-run), where that is libGL.
    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
