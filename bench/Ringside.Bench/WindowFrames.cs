using Ringside.Desktop;
using Ringside.Engine;
using Raylib = Raylib_cs.Raylib;

namespace Ringside.Bench;

/// <summary>Frames stepped and drawn in the window, timed after a warm-up.</summary>
public static class WindowFrames
{
    public const int WarmUp = 60;

    /// <summary>One engine step and its picture, swapped to the window.</summary>
    public static void Frame(World world, Presenter presenter, float frameTime)
    {
        world.Step(frameTime);
        Raylib.BeginDrawing();
        presenter.Draw();
        Raylib.EndDrawing();
    }

    /// <summary>Draws <see cref="WarmUp"/> untimed frames, then times <paramref name="frames"/>.</summary>
    public static FrameTimes Measure(World world, Presenter presenter, float frameTime, int frames)
    {
        for (int i = 0; i < WarmUp; i++) Frame(world, presenter, frameTime);
        return FrameTimes.Measure(frames, () => Frame(world, presenter, frameTime));
    }

    /// <summary>One more frame, untimed, saved as a picture.</summary>
    public static void Screenshot(World world, Presenter presenter, float frameTime, string path)
    {
        world.Step(frameTime);
        Raylib.BeginDrawing();
        presenter.Draw();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    /// <summary>A size written as WxH, such as 1280x720.</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0) return (w, h);
        throw new ArgumentException($"a size is WxH, such as 1280x720 (not '{text}')");
    }
}
