using System.Globalization;

namespace Ringside.Net;

/// <summary>
/// Keeps a flood of like lines out of the log: the first of a kind in a window goes out at once (the caller writes it),
/// the rest are only counted, and when the window ends one line sums them up.
/// </summary>
/// <remarks>Not thread-safe; one owner calls it, and calls <see cref="Flush"/> regularly.</remarks>
public sealed class LogThrottle(Action<string> log, TimeProvider clock, TimeSpan window)
{
    public static readonly TimeSpan DefaultWindow = TimeSpan.FromSeconds(10);

    sealed class Tally
    {
        public long Count;
        public long Logged;
        public long Started;
    }

    readonly Dictionary<(string Summary, object Subject), Tally> tallies = [];
    readonly List<(string Summary, object Subject)> ended = [];
    readonly long windowTicks = (long)(window.TotalSeconds * clock.TimestampFrequency);
    long nextFlush = long.MaxValue;

    public LogThrottle(Action<string> log, TimeProvider clock) : this(log, clock, DefaultWindow) { }

    /// <summary>True while a window is open for some kind of line.</summary>
    public bool Counting => tallies.Count > 0;

    /// <summary>
    /// Counts <paramref name="count"/> events of one kind about <paramref name="subject"/>; true when it is the first in its
    /// window, and the caller then writes its own line for it.
    /// </summary>
    /// <param name="summary">How the window's total reads: a format with {0} the count, {1} the subject and {2} the window in seconds.</param>
    public bool First(string summary, object subject, int count = 1)
    {
        var key = (summary, subject);
        if (tallies.TryGetValue(key, out var tally))
        {
            tally.Count += count;
            return false;
        }
        long now = clock.GetTimestamp();
        tallies.Add(key, new Tally { Count = count, Logged = count, Started = now });
        nextFlush = Math.Min(nextFlush, now + windowTicks);
        return true;
    }

    /// <summary>Writes the sums of the windows that have ended; next to free while none has.</summary>
    public void Flush()
    {
        long now = clock.GetTimestamp();
        if (now < nextFlush) return;
        nextFlush = long.MaxValue;
        foreach (var (key, tally) in tallies)
        {
            if (now - tally.Started < windowTicks)
            {
                nextFlush = Math.Min(nextFlush, tally.Started + windowTicks);
                continue;
            }
            ended.Add(key);
            if (tally.Count > tally.Logged)
                log(string.Format(CultureInfo.InvariantCulture, key.Summary, tally.Count, key.Subject, window.TotalSeconds));
        }
        foreach (var key in ended) tallies.Remove(key);
        ended.Clear();
    }
}
