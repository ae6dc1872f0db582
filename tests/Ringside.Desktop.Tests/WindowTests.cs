/*
 * Runs the desktop game as a child process, on the current display or through a virtual one, and
 * judges it from outside: by exit code, printed lines, saved settings and the pixels of the
 * screenshot it writes. The display lookup happens once, in static fields, and the fact attribute
 * reads its result to skip tests that cannot open a window. The picture tests load the PNG into
 * native memory, wrap the pixel pointer in Shot to count or sample colours, and free it
 * afterwards. Where shapes should appear is worked out by a headless copy of the same scene
 * projected through its own camera.
 */
using System.Numerics;
using Raylib_cs;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Boot;
using Ringside.Game.Frontend;
using Ringside.Game.Scenes;

namespace Ringside.Desktop.Tests;

/// <summary>Where a window can be opened: the current display, or a virtual one through xvfb-run.</summary>
static class Display
{
    /// <summary>
    /// Null has two meanings: DISPLAY is already set and no wrapper is needed, or none was found on
    /// PATH. Available tells them apart.
    /// </summary>
    public static readonly string? Wrapper = Find();

    /// <summary>
    /// Must stay below Wrapper: static fields initialise in textual order, and this one reads
    /// Wrapper. Placed above, it would see null and report no display on a machine that has only
    /// xvfb-run.
    /// </summary>
    public static readonly bool Available = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Wrapper != null;

    static string? Find()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // The first match in PATH order wins, as it would in a shell, but only the file's
            // existence is checked, not whether it may be executed.
            var candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs a window; skipped, saying why, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // xUnit runs a fact whose Skip is null and reports the text otherwise, so leaving it unset
        // is what lets the test run.
        if (!Display.Available) Skip = "No display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb).";
    }
}

public class WindowTests
{
    [WindowFact]
    public unsafe void The_test_room_screenshot_shows_lit_objects_where_the_camera_sees_them_and_the_caption_text()
    {
        var dir = Executable.TempDir();
        var shot = Path.Combine(dir, "room.png");
        // The 1280x720 asked for here must match the size ProjectedShapes projects to, or the
        // sampled points would miss the objects.
        var (code, output, err) = Executable.RunWrapped(Display.Wrapper, "--scene", TestRoom.Name, "--prefs", Path.Combine(dir, "prefs.json"),
            "--windowed", "1280x720", "--screenshot", shot, "--at", "1");
        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        Assert.Contains($"Saved screenshot {shot}", output);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var pixels = Raylib.LoadImageColors(image);
            // Shot only borrows this pointer, so it must not be used once UnloadImageColors has
            // run.
            var shotPixels = new Shot(pixels, image.Width, image.Height);
            Assert.True(shotPixels.DistinctColours() > 500, "the picture is nearly blank");

            var (red, blue) = ProjectedShapes();
            // 640 is half the width of 1280, so this catches a mirrored picture before the colour
            // checks, whose messages would only say that a shape is missing.
            Assert.True(red.X > 640f && blue.X < 640f, "+X should appear on the right");
            // A half-size of 6 samples 13 x 13 = 169 pixels, of which at least 153 must pass.
            // Comparing channels with each other lets the shade vary with the light: (120, 50, 40)
            // counts as red, (120, 70, 40) does not.
            Assert.True(shotPixels.Share(red, 6, c => c.R > 90 && c.R > 2 * c.G && c.R > 2 * c.B) > 0.9f, $"no red box at {red}");
            Assert.True(shotPixels.Share(blue, 6, c => c.B > 90 && c.B > 2 * c.R) > 0.9f, $"no blue sphere at {blue}");

            // Shaded, not flat: the lit top of the sphere is brighter than its underside.
            var top = shotPixels.At(new Vector2(blue.X, blue.Y - 40f));
            // Screen y grows downwards, so adding 45 goes below the centre and subtracting 40 goes
            // above it.
            var bottom = shotPixels.At(new Vector2(blue.X, blue.Y + 45f));
            Assert.True(top.B > bottom.B + 30, $"sphere top {top} should be brighter than its bottom {bottom}");

            var caption = TestRoom.CaptionRect;
            // Dark and light pixels are counted separately, because either alone could pass
            // wrongly: an empty panel has paper but no ink, and a black area has ink but no paper.
            int ink = shotPixels.Count(caption, c => c.R < 70 && c.G < 70 && c.B < 80);
            int paper = shotPixels.Count(caption, c => c.R > 200 && c.G > 200 && c.B > 190);
            Assert.True(ink > 800, $"only {ink} dark text pixels in the caption");
            Assert.True(paper > 10_000, $"only {paper} light panel pixels behind the caption");

            var button = TestRoom.ButtonRect;
            // Samples one pixel 8 in from the button's top left corner. Blue must lead red by more
            // than 60, so a red of 40 needs a blue of at least 101.
            var corner = shotPixels.At(new Vector2(button.X + 8f, button.Y + 8f));
            Assert.True(corner.B > corner.R + 60, $"the button's corner {corner} should be blue");
            Raylib.UnloadImageColors(pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_window_opens_at_the_size_the_settings_keep_and_the_command_line_wins_for_one_run_without_storing_it()
    {
        var dir = Executable.TempDir();
        var settings = Path.Combine(dir, "settings.json");
        // The arguments below never name this file; it lies in the same directory as the prefs
        // file that they do name.
        File.WriteAllText(settings, """{ "windowSize": "960x540", "vsync": false, "frameRateCap": 30 }""");
        (int, int) Shot(params string[] more)
        {
            // Both runs write the same picture path, so the exit code is checked before loading,
            // lest a failed second run be judged by the first run's image.
            var shot = Path.Combine(dir, "size.png");
            var (code, output, err) = Executable.RunWrapped(Display.Wrapper, ["--scene", TestRoom.Name, "--prefs", Path.Combine(dir, "prefs.json"),
                "--screenshot", shot, "--at", "0.5", .. more]);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            var image = Raylib.LoadImage(shot);
            // The size is copied into the tuple before the finally block frees the image.
            try { return (image.Width, image.Height); }
            finally { Raylib.UnloadImage(image); }
        }

        Assert.Equal((960, 540), Shot());
        Assert.Equal((800, 600), Shot("--windowed", "800x600"));
        // Read after the 800x600 run, so finding the old size shows that the override was not
        // written back.
        Assert.Contains("\"960x540\"", File.ReadAllText(settings));
    }

    [WindowFact]
    public void Quitting_from_the_game_ends_the_loop_after_the_frame_and_runs_the_quit_handlers()
    {
        var dir = Executable.TempDir();
        var (code, output, err) = Executable.RunWrapped(Display.Wrapper, "--scene", TestRoom.Name, "--prefs", Path.Combine(dir, "prefs.json"),
            "--press", "0.5:Escape", "--pref", "kept=7", "--dump-prefs");
        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        // Trimming removes a carriage return as well, so the searches below can compare whole
        // lines.
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        int quit = Array.IndexOf(lines, "info: Quit requested.");
        int closed = Array.IndexOf(lines, TestRoomExit.ClosedLine);
        // IndexOf gives -1 for a missing line. The test on quit rules that out for the first line,
        // and closed > quit then rules it out for the second while also proving the order.
        Assert.True(quit >= 0 && closed > quit, output);
        Assert.Contains("kept=7", lines);
    }

    [WindowFact]
    public unsafe void The_main_menu_banner_is_drawn_as_a_strip_centred_at_the_top()
    {
        var dir = Executable.TempDir();
        var shot = Path.Combine(dir, "banner.png");
        var (code, output, err) = Executable.RunWrapped(Display.Wrapper, "--scene", SceneNames.MainMenu, "--prefs", Path.Combine(dir, "prefs.json"),
            "--windowed", "1280x720", "--screenshot", shot, "--at", "2");
        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        Assert.Contains("Banner ad loaded.", output);

        var image = Raylib.LoadImage(shot);
        var pixels = Raylib.LoadImageColors(image);
        try
        {
            var strip = new Shot(pixels, image.Width, image.Height);
            // Packs the rectangle the way Count expects it: X and Y are the top left corner, Z the
            // width and W the height.
            var banner = new Vector4(AdCanvas.BannerRect.X, AdCanvas.BannerRect.Y, AdCanvas.BannerRect.Width, AdCanvas.BannerRect.Height);
            int red = strip.Count(banner, c => c.R > 110 && c.G < 40 && c.B < 40);
            int yellow = strip.Count(banner, c => c.R > 200 && c.G > 170 && c.B < 90);
            // Half of a 320 x 50 strip, 8000 pixels, which leaves room for the text and frame
            // drawn over the red.
            Assert.True(red > 320 * 50 / 2, $"only {red} banner-red pixels in the strip");
            Assert.True(yellow > 300, $"only {yellow} yellow text and frame pixels in the strip");
            // A 40 x 40 patch whose right edge stops 20 pixels short of the banner. Red must fill
            // less than half of its 1600 pixels, so some reddish background is tolerated but a
            // strip stretched across the patch is not.
            var beside = new Vector4(AdCanvas.BannerRect.X - 60f, 5f, 40f, 40f);
            Assert.True(strip.Count(beside, c => c.R > 110 && c.G < 40 && c.B < 40) < 800, "the strip is wider than a banner");
        }
        finally
        {
            Raylib.UnloadImageColors(pixels);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Window positions of the red box and the blue sphere, from the room's own camera.</summary>
    static (Vector2 Red, Vector2 Blue) ProjectedShapes()
    {
        // Loads the room without a window and reads it without stepping it here, so the projected
        // points hold only for objects that are still in the same place when the screenshot is
        // taken.
        using var game = GameBoot.Headless(new GameOptions { StartScene = TestRoom.Name });
        var scene = game.World.Scene!;
        var cam = Camera.MainIn(scene)!;
        Vector2 Project(string name)
        {
            // Projects the object's origin and drops the depth. The names must exist in the scene,
            // as Find's result is dereferenced unchecked.
            var p = cam.WorldToScreenPoint(scene.Find(name)!.Transform.Position, 1280f, 720f);
            return new Vector2(p.X, p.Y);
        }
        return (Project("Red Box"), Project("Blue Sphere"));
    }

    sealed unsafe class Shot(Color* pixels, int width, int height)
    {
        /// <summary>
        /// Pixels are stored row by row, hence y * width + x. Clamping makes a point off the
        /// picture read the nearest edge pixel: (-3, 10) reads column 0 of row 10.
        /// </summary>
        public Color At(Vector2 p) => pixels[Math.Clamp((int)p.Y, 0, height - 1) * width + Math.Clamp((int)p.X, 0, width - 1)];

        public float Share(Vector2 centre, int half, Func<Color, bool> test)
        {
            int hits = 0, all = 0;
            for (int dy = -half; dy <= half; dy++)
                for (int dx = -half; dx <= half; dx++, all++)
                    if (test(At(centre + new Vector2(dx, dy)))) hits++;
            return hits / (float)all;
        }

        public int Count(Vector4 rect, Func<Color, bool> test)
        {
            int n = 0;
            // The right and bottom edges are exclusive: X 10.5 with width 4 covers columns 10 to
            // 13. Nothing is clamped here, unlike in At, so the rectangle must lie inside the
            // picture.
            for (int y = (int)rect.Y; y < (int)(rect.Y + rect.W); y++)
                for (int x = (int)rect.X; x < (int)(rect.X + rect.Z); x++)
                    if (test(pixels[y * width + x])) n++;
            return n;
        }

        public int DistinctColours()
        {
            var seen = new HashSet<int>();
            // Looks at one pixel in seven. As 1280 is not a multiple of 7, the sampled columns
            // shift from row to row instead of forming fixed stripes. Alpha is left out of the
            // packed key.
            for (int i = 0; i < width * height; i += 7) seen.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B);
            return seen.Count;
        }
    }
}
