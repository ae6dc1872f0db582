/*
 * Wraps a headless game for the scene tests: it boots with a recording audio output and no ad
 * delay, loads scenes, and gives short ways to the director, the entrance and the log. Callers set
 * preferences on World before calling Load, which loads the scene and runs one frame. Faults and
 * GameLines split the log by who wrote each entry.
 */
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Scenes;

/// <summary>The game's own build list booted headless, as the desktop runs it without a window.</summary>
public sealed class SceneHost
{
    public SceneHost(SceneOptions options = null, int seed = 1, AudioMixdown mixdown = null, bool unseen = false)
    {
        options ??= SceneOptions.Default;
        Audio = new RecordingAudioOutput(mixdown);
        Game = Tests.Fixtures.Booted.Game(new GameOptions
        {
            Touch = options.Touch, Autoplay = options.Autoplay, Seed = seed, Audio = Audio, AdDelay = TimeSpan.Zero, Unseen = unseen,
        });
    }

    public HeadlessGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public World World => Host.World;
    public RecordingAudioOutput Audio { get; }
    public Scene Scene => World.Scene;

    public SceneHost Load(string scene)
    {
        // Tests that must see a scene before its first frame call Host.Load themselves and skip
        // the step.
        Host.Load(scene);
        Host.Step();
        return this;
    }

    public FKManage Director => Scene.FindWithTag(HitReaction.DirectorTag).GetComponent<FKManage>();

    /// <summary>
    /// Null in a scene without an entrance, such as the practice arena.
    /// </summary>
    public EntranceAnimation Entrance => Scene.All<EntranceAnimation>() is { Count: > 0 } e ? e[0] : null;

    public List<string> GameLines() => Host.Memory.Entries.Where(e => !e.FromEngine && !AdLine(e.Text)).Select(e => e.Text).ToList();

    public List<string> Faults() => Host.Memory.Entries.Where(e => e.FromEngine && e.Level == LogLevel.Error).Select(e => e.Text).ToList();

    static bool AdLine(string text) => text.Contains(" ad") || text.StartsWith("Requesting") || text.StartsWith("Initialization") || text.StartsWith("App State");
}
