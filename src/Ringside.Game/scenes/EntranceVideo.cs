using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Scenes;

/// <summary>The walk-in's overlays: the framed video screen with the level's own title clip, and the wipe the fade animator plays.</summary>
public static class EntranceVideo
{
    const int Width = 160, Height = 90, Frames = 90;
    const float Rate = 30f;
    public const string FadeState = "FadeOut";
    const float WipeTime = 0.8f;
    static readonly Vector3 Covering = Vector3.Zero;
    static readonly Vector3 Cleared = new(0f, -760f, 0f);

    static readonly Lazy<AnimatorController> LazyFadeController = new(() => FadeController().Frozen());

    /// <summary>A screen across the middle of the view, hidden until the walk-in plays it, with the venue's name under the picture.</summary>
    public static (GameObject Screen, VideoPlayer Player) Screen(Scene scene, GameObject canvas, Level level)
    {
        var screen = FightHud.Element(scene, canvas, "Video Screen", 200f, 96f, 880f, 528f);
        // Only the walk-in shows it; a later round, which skips the walk-in, never sees it.
        screen.SetActive(false);
        screen.AddComponent<Image>().Color = new Vector4(0.02f, 0.02f, 0.03f, 0.95f);
        var picture = FightHud.Element(scene, screen, "Picture", 10f, 10f, 860f, 440f).AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var player = screen.AddComponent<VideoPlayer>();
        var look = level.Arena;
        player.Clip = new VideoClip("Level " + level.Number + " Title", new ProceduralVideoSource(Width, Height, Rate, Frames,
            (frame, rgba, w, h) => TitleFrame(frame, rgba, w, h, look.BannerA, look.BannerB, look.KeyLight)));
        player.Loop = true;
        player.TargetRawImage = picture;
        var caption = FightHud.Element(scene, screen, "Caption", 0f, 456f, 880f, 64f).AddComponent<Text>();
        caption.Content = "LEVEL " + level.Number + "  \u00b7  " + look.Venue.ToUpperInvariant();
        caption.FontSize = 34;
        caption.Alignment = TextAlign.Center;
        caption.Color = new Vector4(1f, 0.85f, 0.35f, 1f);
        caption.RaycastTarget = false;
        return (screen, player);
    }

    // Spotlights sweeping across a two-colour ground, with a glow that pulses on the beat.
    static void TitleFrame(int frame, Span<byte> rgba, int w, int h, Vector4 a, Vector4 b, Vector4 light)
    {
        float t = frame / Rate;
        float pulse = 0.6f + 0.4f * MathF.Cos(t * MathF.PI * 4f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                var ground = (((x + frame * 2) / 12 + y / 12) % 2 == 0) ? a * 0.35f : b * 0.3f;
                float beam1 = MathF.Max(0f, 1f - MathF.Abs(u - 0.5f - 0.35f * MathF.Sin(t * 2.1f) - (1f - v) * 0.2f) * 6f);
                float beam2 = MathF.Max(0f, 1f - MathF.Abs(u - 0.5f + 0.35f * MathF.Sin(t * 1.7f + 1f) + (1f - v) * 0.2f) * 6f);
                float glow = MathF.Max(0f, 1f - Vector2.Distance(new Vector2(u, v * 0.56f), new Vector2(0.5f, 0.3f)) * 3f) * pulse;
                var c = ground + light * (0.55f * (beam1 + beam2)) + a * glow;
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(Mathx.Clamp01(c.X) * 255f);
                rgba[i + 1] = (byte)(Mathx.Clamp01(c.Y) * 255f);
                rgba[i + 2] = (byte)(Mathx.Clamp01(c.Z) * 255f);
                rgba[i + 3] = 255;
            }
    }

    /// <summary>A black curtain over the whole view that the "FadeOut" state sweeps away; at rest it waits above the screen.</summary>
    public static GameObject Fade(Scene scene, GameObject canvas)
    {
        var fade = scene.CreateObject("Fade", canvas);
        fade.AddComponent<RectTransform>().Stretch();
        var curtain = FightHud.Element(scene, fade, "Curtain", 0f, 0f, 1280f, 720f);
        curtain.Transform.LocalPosition = Cleared;
        var image = curtain.AddComponent<Image>();
        image.Color = new Vector4(0f, 0f, 0f, 1f);
        image.RaycastTarget = false;
        fade.AddComponent<Animator>().Controller = LazyFadeController.Value;
        return fade;
    }

    static AnimatorController FadeController()
    {
        var c = new AnimatorController { Name = "Fade" };
        var sm = c.AddLayer("Base Layer");
        var rest = sm.AddState("Clear", new AnimationClip("Clear", 1f, loop: true).SetPositionKeys("Curtain", (0f, Cleared), (1f, Cleared)));
        var wipe = sm.AddState(FadeState, new AnimationClip(FadeState, WipeTime).SetPositionKeys("Curtain", (0f, Covering), (WipeTime * 0.35f, Covering), (WipeTime, Cleared)));
        wipe.AddTransition(rest, 0f).WithExitTime(1f);
        sm.DefaultState = rest;
        return c;
    }
}
