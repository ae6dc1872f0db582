using System.Diagnostics;
using Raylib = Raylib_cs.Raylib;
using Ringside.Desktop;
using Ringside.Engine;

namespace Ringside.Bench;

/// <summary>
/// Frame times, draw calls, allocations and processor time of steps drawn in the window, after a warm-up. On a shared machine the
/// processor time (all threads, the rasteriser's too) moves far less with the load than the frame times do.
/// </summary>
public sealed record WindowFrames(double[] SortedTimes, int DrawCalls, int Items, double AllocatedPerFrame, double ProcessorPerFrame)
{
    public const int WarmUp = 60;
    public const int Measured = 600;

    /// <summary>Steps and draws <see cref="WarmUp"/> untimed frames, then <see cref="Measured"/> timed ones.</summary>
    public static WindowFrames Measure(World world, Presenter presenter, float frameTime)
    {
        var times = new double[Measured];
        int drawCalls = 0, items = 0;
        long allocatedBefore = 0;
        var processorBefore = TimeSpan.Zero;
        var process = Process.GetCurrentProcess();
        var clock = new Stopwatch();
        for (int frame = 0; frame < WarmUp + Measured; frame++)
        {
            clock.Restart();
            world.Step(frameTime);
            Raylib.BeginDrawing();
            presenter.Draw();
            Raylib.EndDrawing();
            if (frame == WarmUp)
            {
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                process.Refresh();
                processorBefore = process.TotalProcessorTime;
            }
            if (frame < WarmUp) continue;
            times[frame - WarmUp] = clock.Elapsed.TotalMilliseconds;
            drawCalls = presenter.Renderer.DrawCalls;
            items = presenter.Painter.Items;
        }
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)Measured;
        process.Refresh();
        double processor = (process.TotalProcessorTime - processorBefore).TotalMilliseconds / Measured;
        Array.Sort(times);
        return new WindowFrames(times, drawCalls, items, allocated, processor);
    }

    public void Print()
    {
        Console.WriteLine($"  frame time: median {SortedTimes[SortedTimes.Length / 2]:F2} ms, 95th percentile {SortedTimes[(int)(SortedTimes.Length * 0.95)]:F2} ms, worst {SortedTimes[^1]:F2} ms");
        Console.WriteLine($"  processor time per frame (all threads): {ProcessorPerFrame:F2} ms");
        Console.WriteLine($"  3D draw calls per frame: {DrawCalls}");
        Console.WriteLine($"  allocated per frame (engine step, renderer, interface): {AllocatedPerFrame:F0} bytes");
    }
}
