using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using Ringside.Game.Content.Bodies;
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
public class SkinningRenderTests
{
    const int Width = 320, Height = 240;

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

            int covered = 0, differing = 0;
            for (int i = 0; i < gpu.Length; i++)
            {
                bool a = gpu[i].R + gpu[i].G + gpu[i].B > 0, b = cpu[i].R + cpu[i].G + cpu[i].B > 0;
                if (a || b) covered++;
                if (Math.Abs(gpu[i].R - cpu[i].R) + Math.Abs(gpu[i].G - cpu[i].G) + Math.Abs(gpu[i].B - cpu[i].B) > 24) differing++;
            }
            Assert.True(covered > Width * Height / 20, $"the fighter covers only {covered} pixels ({differing} differ)");
            Assert.True(differing < covered / 100, $"{differing} of {covered} pixels differ between the two skinnings");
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
        var light = scene.CreateObject("Light");
        light.Transform.Rotation = Mathx.Euler(40f, 30f, 0f);
        light.AddComponent<Light>();
        FighterBodies.Build(scene, 6, detail: BodyDetail.Light);
    }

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

    static unsafe Color[] Frame(SceneRenderer renderer, Scene scene)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.BeginTextureMode(target);
        renderer.Render(scene, Width, Height);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var colours = Raylib.LoadImageColors(image);
        var copy = new Span<Color>(colours, Width * Height).ToArray();
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return copy;
    }
}
