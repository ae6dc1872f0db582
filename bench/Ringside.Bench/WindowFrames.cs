using System.Diagnostics;
using Raylib = Raylib_cs.Raylib;
using Ringside.Desktop;
using Ringside.Engine;

namespace Ringside.Bench;

/// <summary>Frame times, draw calls and allocations of steps drawn in the window, after a warm-up.</summary>
public sealed record WindowFrames(double[] SortedTimes, int DrawCalls, int Items, double AllocatedPerFrame)
{
    public const int WarmUp = 60;
    public const int Measured = 600;

    /// <summary>Steps and draws <see cref="WarmUp"/> untimed frames, then <see cref="Measured"/> timed ones.</summary>
    public static WindowFrames Measure(World world, Presenter presenter, float frameTime)
    {
        var times = new double[Measured];
        int drawCalls = 0, items = 0;
        long allocatedBefore = 0;
        var clock = new Stopwatch();
        for (int frame = 0; frame < WarmUp + Measured; frame++)
        {
            clock.Restart();
            world.Step(frameTime);
            Raylib.BeginDrawing();
            presenter.Draw();
            Raylib.EndDrawing();
            if (frame == WarmUp) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            if (frame < WarmUp) continue;
            times[frame - WarmUp] = clock.Elapsed.TotalMilliseconds;
            drawCalls = presenter.Renderer.DrawCalls;
            items = presenter.Painter.Items;
        }
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)Measured;
        Array.Sort(times);
        return new WindowFrames(times, drawCalls, items, allocated);
    }

    public void Print()
    {
        Console.WriteLine($"  frame time: median {SortedTimes[SortedTimes.Length / 2]:F2} ms, 95th percentile {SortedTimes[(int)(SortedTimes.Length * 0.95)]:F2} ms, worst {SortedTimes[^1]:F2} ms");
        Console.WriteLine($"  3D draw calls per frame: {DrawCalls}");
        Console.WriteLine($"  allocated per frame (engine step, renderer, interface): {AllocatedPerFrame:F0} bytes");
    }
}
