using System.Globalization;
using Ringside.Engine;

namespace Ringside.Game.Match;

/// <summary>The round clock: whole minutes left and the seconds of the current minute, counted down in game time, and its text.</summary>
public sealed class RoundClock
{
    /// <summary>Length of a round in whole minutes.</summary>
    public int PerRoundTime;

    public Text Timer = null!;
    public float seconds;
    public float minutes;

    // The text is rebuilt only when a number changes, so a running clock costs no string per frame; the texts of the
    // first ten minutes are made once, so a running clock costs none at all.
    const int TabledMinutes = 10;
    static readonly string[] Tabled = [.. Enumerable.Range(0, TabledMinutes * 61).Select(i => Format(i / 61, i % 61 - 1))];
    int shownMinutes = int.MinValue;
    int shownSeconds = int.MinValue;

    /// <summary>A full clock: the round's minutes and no seconds.</summary>
    public void Reset()
    {
        seconds = 0f;
        minutes = PerRoundTime;
    }

    /// <summary>Seconds a full round lasts: each minute runs 59 seconds.</summary>
    public float FullRound => PerRoundTime * SecondsPerMinute;

    /// <summary>Seconds of the round still to run.</summary>
    public float SecondsLeft => minutes * SecondsPerMinute + seconds;

    /// <summary>Sets the clock to <paramref name="left"/> seconds of the round still to run, as the running clock would show them.</summary>
    public void SetSecondsLeft(float left)
    {
        minutes = MathF.Max(0f, MathF.Ceiling(left / SecondsPerMinute) - 1f);
        seconds = left - minutes * SecondsPerMinute;
    }

    const float SecondsPerMinute = 59f;

    /// <summary>
    /// Takes <paramref name="dt"/> off the running clock; true when the round has run out, and the clock then stands at 0:0.
    /// A minute wraps to 59, not 60, and the frame that reaches the last minute takes its time off twice, so a round of M
    /// minutes lasts about M x 59 seconds.
    /// </summary>
    public bool Run(float dt)
    {
        if (minutes > 0f)
        {
            seconds -= dt;
            if (seconds <= 0f)
            {
                minutes -= 1f;
                seconds = SecondsPerMinute;
            }
        }
        if (minutes != 0f) return false;
        seconds -= dt;
        if (seconds > 0f) return false;
        seconds = 0f;
        return true;
    }

    /// <summary>"m:s" with each part rounded half to even and written with no leading zeros: "3:0", "2:59", "2:5", "0:0".</summary>
    public void Show()
    {
        int m = Mathx.RoundToInt(minutes);
        int s = Mathx.RoundToInt(seconds);
        if (m == shownMinutes && s == shownSeconds) return;
        Timer.Content = m is >= 0 and < TabledMinutes && s is >= -1 and <= 59 ? Tabled[m * 61 + s + 1] : Format(m, s);
        shownMinutes = m;
        shownSeconds = s;
    }

    static string Format(int m, int s) => m.ToString(CultureInfo.InvariantCulture) + ":" + s.ToString(CultureInfo.InvariantCulture);
}
