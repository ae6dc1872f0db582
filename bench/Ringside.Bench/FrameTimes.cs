using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ringside.Bench;

/// <summary>CPU time of the whole process (every thread: the game's, the software rasteriser's, the collector's), in milliseconds.</summary>
static partial class CpuClock
{
    const int ProcessCpuTime = 2;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        // The process clock counts nanoseconds; the portable reading only ticks every few milliseconds.
        if (OperatingSystem.IsLinux() && ClockGetTime(ProcessCpuTime, out var t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }
}

/// <summary>The wall and CPU time of each frame of one measured stretch, and the bytes the game thread allocated over it.</summary>
public sealed class FrameTimes
{
    readonly double[] wall;
    readonly double[] cpu;

    FrameTimes(int frames)
    {
        wall = new double[frames];
        cpu = new double[frames];
    }

    public int Frames => wall.Length;
    public double AllocatedPerFrame { get; private set; }

    /// <summary>Times <paramref name="frames"/> calls of <paramref name="frame"/>.</summary>
    public static FrameTimes Measure(int frames, Action frame)
    {
        var times = new FrameTimes(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            double cpuStart = CpuClock.Milliseconds();
            frame();
            times.cpu[i] = CpuClock.Milliseconds() - cpuStart;
            times.wall[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        times.AllocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        Array.Sort(times.wall);
        Array.Sort(times.cpu);
        return times;
    }

    public double WallMedian => wall[wall.Length / 2];
    public double WallP95 => wall[(int)(wall.Length * 0.95)];
    public double WallWorst => wall[^1];
    public double CpuMedian => cpu[cpu.Length / 2];
    public double CpuMean => cpu.Average();
}

/// <summary>One figure per round, printed as its minimum, median and maximum over the rounds.</summary>
public sealed class Spread
{
    readonly List<(string Name, string Unit, List<double> Values)> figures = new();

    public void Add(string name, string unit, double value)
    {
        var figure = figures.Find(f => f.Name == name);
        if (figure.Values == null) figures.Add(figure = (name, unit, new List<double>()));
        figure.Values.Add(value);
    }

    /// <summary>Adds a stretch's frame times under <paramref name="prefix"/>, in milliseconds or, with <paramref name="micro"/>, microseconds.</summary>
    public void Add(string prefix, FrameTimes t, bool micro = false)
    {
        double scale = micro ? 1000.0 : 1.0;
        string unit = micro ? "us" : "ms";
        Add($"{prefix} wall median", unit, t.WallMedian * scale);
        Add($"{prefix} wall p95", unit, t.WallP95 * scale);
        Add($"{prefix} wall worst", unit, t.WallWorst * scale);
        Add($"{prefix} cpu median", unit, t.CpuMedian * scale);
        Add($"{prefix} cpu mean", unit, t.CpuMean * scale);
        Add($"{prefix} allocated", "bytes/frame", t.AllocatedPerFrame);
    }

    public void Print(string indent = "  ")
    {
        int width = figures.Max(f => f.Name.Length);
        Console.WriteLine($"{indent}{"".PadRight(width)}  {"min",9} {"median",9} {"max",9}");
        foreach (var (name, unit, values) in figures)
        {
            var sorted = values.Order().ToArray();
            Console.WriteLine($"{indent}{name.PadRight(width)}  {sorted[0],9:F2} {sorted[sorted.Length / 2],9:F2} {sorted[^1],9:F2}  {unit}");
        }
    }
}
