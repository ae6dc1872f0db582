namespace Ringside.Engine;

/// <summary>Wall-clock time that advances with the world's real frame time from a fixed origin, so timed services follow the frames: the same in every headless run, the same as the window's clock in a window.</summary>
public sealed class FrameClock(GameTime time, DateTimeOffset origin) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => origin + TimeSpan.FromSeconds(time.UnscaledTime);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
