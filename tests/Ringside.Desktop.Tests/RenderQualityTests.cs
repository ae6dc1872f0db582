using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using Ringside.Game.Content.Bodies;
using EngineCamera = Ringside.Engine.Camera;
using EngineMaterial = Ringside.Engine.Material;
using EngineMesh = Ringside.Engine.Mesh;

namespace Ringside.Desktop.Tests;

/// <summary>The automatic drop of the 3D resolution, fed with made-up frame times at 60 frames a second.</summary>
public class ResolutionGovernorTests
{
    const float Frame = 1f / 60f;

    /// <summary>Feeds <paramref name="seconds"/> of frames that each took <paramref name="workMs"/>; returns the factor after each second.</summary>
    static List<float> Run(ResolutionGovernor governor, float workMs, float seconds)
    {
        var after = new List<float>();
        for (int i = 1; i <= (int)MathF.Round(seconds / Frame); i++)
        {
            governor.Record(workMs, Frame);
            if (i % 60 == 0) after.Add(governor.Factor);
        }
        return after;
    }

    [Fact]
    public void Frames_over_budget_for_a_second_drop_a_step_each_second_down_to_the_floor_and_recover_once_they_would_fit()
    {
        var governor = new ResolutionGovernor();
        Assert.Equal([1f], Run(governor, 12f, 1f));

        var dropping = Run(governor, 30f, 6f);
        Assert.Equal(ResolutionGovernor.Step, dropping[0], 4);
        Assert.Equal(ResolutionGovernor.Step * ResolutionGovernor.Step, dropping[1], 4);
        Assert.Equal(ResolutionGovernor.Lowest, dropping[^1], 4);
        Assert.All(dropping.Zip(dropping.Skip(1)), p => Assert.True(p.Second <= p.First));

        // At the floor, frames still over budget change nothing.
        Assert.Equal([ResolutionGovernor.Lowest], Run(governor, 30f, 1f));

        // Frames that fit easily give the resolution back, a step a second, all the way.
        var rising = Run(governor, 4f, 6f);
        Assert.All(rising.Zip(rising.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.Equal(1f, rising[^1], 4);
    }

    [Theory]
    // Spikes shorter than a second are ridden out.
    [InlineData(30f, 0.9f, 1f)]
    // A frame that fits now but would not fit a step up stays where it is.
    [InlineData(15f, 3f, 0.85f)]
    public void Short_spikes_and_frames_that_would_not_fit_a_step_up_leave_the_resolution(float workMs, float seconds, float expected)
    {
        var governor = new ResolutionGovernor();
        if (expected < 1f) Run(governor, 30f, 1f);
        Assert.Equal(expected, governor.Factor, 4);
        Run(governor, workMs, seconds);
        Assert.Equal(expected, governor.Factor, 4);
    }

    [Fact]
    public void A_reset_gives_back_the_full_resolution_at_once()
    {
        var governor = new ResolutionGovernor();
        Run(governor, 30f, 3f);
        Assert.True(governor.Factor < 1f);
        governor.Reset();
        Assert.Equal(1f, governor.Factor);
        // The seconds already counted over budget start again.
        Assert.Equal([1f], Run(governor, 30f, 0.9f).DefaultIfEmpty(1f));
    }
}

/// <summary>The quality table in force in the renderer: each level's row applies, and each level looks different from the one below.</summary>
[Collection(InProcessWindow.Collection)]
public class QualityLevelTests
{
    const int Width = 320, Height = 240;

    [InProcessWindowFact]
    public unsafe void Each_level_puts_its_row_in_force_and_draws_a_picture_unlike_the_level_below()
    {
        using var window = new InProcessWindow(Width, Height);
        using var game = GameBoot.Headless(new GameOptions { Scenes = [new SceneEntry("Ring", Build)] });
        var world = game.World;
        using var presenter = new Presenter(world);
        // Sparks in the air and the kick under way; then the scene holds still while each level draws it.
        game.Host.Run(0.5);
        var frames = new List<Color[]>();
        for (int level = 0; level < ApplicationServices.QualityNames.Length; level++)
        {
            world.Application.SetQualityLevel(level);
            Assert.Same(QualityProfile.For(level), presenter.Renderer.Quality);
            // Drawn twice, as in the game: the shadows a frame casts are laid on the floor in the frame after.
            for (int frame = 0; frame < 2; frame++) window.Capture(() => DrawFrame(presenter.Renderer, world.Scene!));
            frames.Add(window.Capture(() => DrawFrame(presenter.Renderer, world.Scene!)));
        }
        for (int level = 1; level < frames.Count; level++)
        {
            int differing = frames[level].Zip(frames[level - 1]).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 24);
            Assert.True(differing > Width * Height / 200, $"level {level} differs from level {level - 1} in only {differing} pixels");
        }
    }

    static void DrawFrame(SceneRenderer renderer, Scene scene)
    {
        renderer.Render(scene, Width, Height);
        renderer.CastShadowsForNextFrame(scene);
    }

    [InProcessWindowFact]
    public void Edge_smoothing_is_left_out_on_a_software_rasteriser_unless_asked_for()
    {
        using var window = new InProcessWindow(Width, Height);
        using var textures = new GpuTextures();
        using var renderer = new SceneRenderer(textures) { Quality = QualityProfile.For(5) };
        Assert.Equal(!renderer.SoftwareRasteriser, renderer.SmoothsEdges);
        renderer.Smoothing = EdgeSmoothing.On;
        Assert.True(renderer.SmoothsEdges);
        renderer.Smoothing = EdgeSmoothing.Off;
        Assert.False(renderer.SmoothsEdges);
        renderer.Smoothing = EdgeSmoothing.On;
        renderer.Quality = QualityProfile.For(4);
        Assert.False(renderer.SmoothsEdges);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3070/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Software_rasterisers_are_known_by_their_renderer_name(string renderer, bool software) =>
        Assert.Equal(software, GlDirect.IsSoftware(renderer));

    // A fighter in a kick on a lit floor, seen from the side, under sky: enough for every row of the table to show.
    static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(-1.5f, 1.3f, -2.1f);
        camera.Transform.LookAt(new Vector3(0f, 0.7f, 0f));
        var cam = camera.AddComponent<EngineCamera>();
        cam.FarClip = 30f;
        var settings = scene.RenderSettings;
        settings.Fog = true;
        settings.FogStart = 2f;
        settings.FogEnd = 12f;
        var light = scene.CreateObject("Key");
        light.Transform.Rotation = Mathx.Euler(50f, 40f, 0f);
        light.AddComponent<Light>();
        var floor = scene.CreateObject("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = EngineMesh.Plane(12f, 12f, 4);
        floor.Material = new EngineMaterial("Canvas", new Vector4(0.7f, 0.68f, 0.62f, 1f));
        floor.Static = true;
        var body = FighterBodies.Build(scene, 6);
        var animator = body.GetComponent<Animator>()!;
        animator.Play("HighKick", 0, 0.42f);
        var sparks = scene.CreateObject("Sparks").AddComponent<ParticleEffect>();
        sparks.Transform.Position = new Vector3(0.3f, 1.2f, 0f);
        sparks.Emitters.Add(new ParticleEmitter { Rate = 400f, Loop = true, MaxParticles = 200, Lifetime = 2f, StartSize = 0.08f, Speed = 0.4f });
    }
}

/// <summary>A hidden raylib window in this test process; tests that open one run one at a time.</summary>
public sealed class InProcessWindow : IDisposable
{
    public const string Collection = "In-process window";

    readonly int width, height;

    public InProcessWindow(int width, int height)
    {
        (this.width, this.height) = (width, height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "test");
    }

    /// <summary>The pixels <paramref name="draw"/> leaves in the back buffer, top row first.</summary>
    public unsafe Color[] Capture(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var colours = Raylib.LoadImageColors(image);
        var copy = new Span<Color>(colours, width * height).ToArray();
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        return copy;
    }

    public void Dispose() => Raylib.CloseWindow();
}
