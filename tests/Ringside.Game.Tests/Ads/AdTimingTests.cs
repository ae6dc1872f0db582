using Ringside.Engine;
using Ringside.Game.Boot;

namespace Ringside.Game.Tests.Ads;

/// <summary>The ad service's delays run on the frames' clock: one seed gives one log, ad lines included, each on the same frame.</summary>
public sealed class AdTimingTests
{
    /// <summary>Each line with the frame it was written in.</summary>
    sealed class FrameStampedLog(Func<long> frame) : ILogSink
    {
        public readonly List<string> Lines = [];

        public void Write(in LogEntry entry)
        {
            lock (Lines) Lines.Add($"{frame()}: {entry}");
        }
    }

    /// <summary>A headless run as the executable makes one: the menu with its banner, then a self-played fight.</summary>
    static List<string> Run(int seed)
    {
        var log = new Log();
        World world = null;
        var stamped = new FrameStampedLog(() => world?.Time.FrameCount ?? -1);
        log.AddSink(stamped);
        using var game = GameBoot.Headless(new GameOptions { Seed = seed, Log = log, Autoplay = true, StartScene = "Main Menu" });
        world = game.World;
        game.Host.Run(1.5);
        world.Scenes.Load("Level 1");
        game.Host.Run(3);
        return stamped.Lines;
    }

    [Fact]
    public void Two_headless_runs_with_one_seed_write_the_same_log_line_for_line_and_frame_for_frame_ads_included()
    {
        var first = Run(seed: 5);
        var second = Run(seed: 5);

        Assert.Equal(first, second);
        foreach (var line in new[] { "Initialization complete.", "Banner ad loaded.", "Interstitial ad loaded." })
            Assert.Contains(first, l => l.EndsWith(": " + line));
    }
}
