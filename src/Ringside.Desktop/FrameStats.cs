namespace Ringside.Desktop;

/// <summary>Recent frame times (milliseconds) in a ring, for the debug overlay's graph and the benchmark.</summary>
public sealed class FrameStats(int capacity = 240)
{
    readonly float[] times = new float[capacity];
    int next;

    public int Count { get; private set; }
    public int Capacity => times.Length;

    public void Add(float milliseconds)
    {
        times[next] = milliseconds;
        next = (next + 1) % times.Length;
        if (Count < times.Length) Count++;
    }

    /// <summary>The i-th oldest kept frame time.</summary>
    public float this[int i] => times[(next - Count + i + times.Length * 2) % times.Length];

    public float Average
    {
        get
        {
            if (Count == 0) return 0f;
            float sum = 0f;
            for (int i = 0; i < Count; i++) sum += this[i];
            return sum / Count;
        }
    }
}
