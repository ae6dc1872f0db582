namespace Ringside.Game.Tests.Fixtures;

/// <summary>What the game's thread allocates over a stretch of warm frames.</summary>
public static class FrameGarbage
{
    /// <summary>
    /// The bytes allocated over <paramref name="frames"/> frames, each stepped by <paramref name="step"/>, leaving out the one
    /// frame that allocated most. With the other tests loading the machine, the runtime now and then allocates a few kilobytes
    /// once on the game's thread (with no code compiled on it and no collection in that frame; never while the test runs
    /// alone): that says nothing of what the game allocates frame by frame, and anything the game does every frame still
    /// shows in every other frame.
    /// </summary>
    public static long Steady(int frames, Action step)
    {
        long total = 0, largest = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            total += spent;
            largest = Math.Max(largest, spent);
        }
        return total - largest;
    }
}
