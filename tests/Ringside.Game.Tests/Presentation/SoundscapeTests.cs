/*
 * Checks which clips start, on which bus and how loudly, as a match goes through its moments. Most
 * tests use Hall, a small scene with a disabled director: the test raises a moment by hand, runs
 * some time, and reads the RecordingAudioOutput. The last two use MatchFixture, where the director
 * runs the match and the music follows it. The recording grows until it is cleared, so tests that
 * count clips either clear it first or count from the start.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Match;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;
using Ringside.Game.Tests.Match;

namespace Ringside.Game.Tests.Presentation;

/// <summary>
/// The fight's soundscape as the scenes build it, driven by the match's moments: which crowd reaction, call and sting each
/// moment brings, the boos of a quiet round, the crowd and the music under the announcer, and the music's way through a match.
/// </summary>
public class SoundscapeTests
{
    /// <summary>A hall with the fight's sound and a director that does nothing itself, so only the test's moments happen.</summary>
    sealed class Hall
    {
        /// <summary>
        /// The scene is built by the load, which is what sets Director; Moments is therefore usable
        /// only once the constructor has finished. Audio has its own initialiser and exists before
        /// this body runs. One frame is stepped so that the components have started.
        /// </summary>
        public Hall(int crowdRows = 1)
        {
            Game = Booted.Game(new GameOptions { Scenes = [new SceneEntry("Hall", Build)], Audio = Audio });
            Game.Host.Load("Hall");
            Game.Host.Step();
            void Build(Scene scene)
            {
                scene.CreateObject("Ears").AddComponent<AudioListener>().Transform.Position = new Vector3(0f, 1.7f, -3.5f);
                Director = scene.CreateObject("GameSettings").AddComponent<FKManage>();
                // Switched off before the sound is wired to it, so its own round flow raises no
                // moments while the sound can still listen to its stage.
                Director.Enabled = false;
                FightSound.Build(scene, Director, crowdRows);
            }
        }

        public HeadlessGame Game { get; }
        public RecordingAudioOutput Audio { get; } = new();
        public FKManage Director { get; private set; }
        public MatchMoments Moments => Director.Stage.Moments;
        public World World => Game.World;
        /// <summary>
        /// Takes the first component of its type and throws if the scene has none.
        /// </summary>
        public T The<T>() where T : Component => World.Scene.All<T>()[0];

        public Hall Run(double seconds)
        {
            Game.Host.Run(seconds);
            return this;
        }

        /// <summary>How often each of the moment-driven clips (reactions, calls, stings) started.</summary>
        public Dictionary<string, int> Heard() => Audio.Played.Where(p => Watched.Contains(p.Clip)).GroupBy(p => p.Clip.Name).ToDictionary(g => g.Key, g => g.Count());
    }

    static GameSounds Sounds => GameSounds.For();

    /// <summary>
    /// The clips that Heard counts. Anything outside these three groups, such as the fight loop, is
    /// ignored, so a table row lists only what its moment triggers.
    /// </summary>
    static readonly HashSet<AudioClip> Watched =
        [.. Sounds.Crowd.Reactions, .. Sounds.Calls.All, .. Sounds.Music.Stings];

    /// <summary>
    /// Each row gives a label for the failure message, the moment to raise and the names of the
    /// clips it must start. An empty array is a real expectation: no watched clip may start at all.
    /// </summary>
    public static TheoryData<string, Action<MatchMoments>, string[]> Moments() => new()
    {
        { "a light blow", m => m.Land(new LandedBlow(false, BlowResult.Standing)), [] },
        { "a heavy blow", m => m.Land(new LandedBlow(true, BlowResult.Standing)), [Sounds.Crowd.Gasp.Name] },
        { "a knock-down", m => m.Land(new LandedBlow(true, BlowResult.KnockedDown)), [Sounds.Crowd.Cheer.Name] },
        // The knock-out's own moment brings its roar, sting and call: the blow that did it adds nothing of its own.
        { "a knock-out blow", m => m.Land(new LandedBlow(true, BlowResult.KnockedOut)), [] },
        { "a knock-out", m => m.KnockOut(playerDown: false), [Sounds.Crowd.Roar.Name, Sounds.Music.KnockOutSting.Name, Sounds.Calls.KnockOut.Name] },
        { "the second round called", m => m.CallRound(2), [Sounds.Calls.Rounds[1].Name] },
        { "the bell", m => m.CallFight(), [Sounds.Calls.Fight.Name, Sounds.Crowd.Cheer.Name] },
        { "a time-out", m => m.TimeOut(), [Sounds.Calls.Time.Name] },
        { "a win", m => m.Decide(playerWon: true), [Sounds.Calls.YouWin.Name, Sounds.Music.WinSting.Name, Sounds.Crowd.Applause.Name] },
        { "a loss", m => m.Decide(playerWon: false), [Sounds.Calls.YouLose.Name, Sounds.Music.LoseSting.Name, Sounds.Crowd.Applause.Name] },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_brings_its_reaction_call_and_sting_once(string moment, Action<MatchMoments> happen, string[] heard)
    {
        // Half a second lets the hall settle, and the clear then drops whatever started with the
        // scene, so that only the moment's own clips are left to count.
        var hall = new Hall().Run(0.5);
        hall.Audio.Clear();

        happen(hall.Moments);
        // Long enough to include clips that follow their moment after a delay.
        hall.Run(3);

        // Every expected name is given the count 1 and both sides are sorted by name, so a missing
        // clip, an extra one and one played twice all fail alike.
        Assert.True(heard.ToDictionary(n => n, _ => 1).OrderBy(p => p.Key).SequenceEqual(hall.Heard().OrderBy(p => p.Key)),
            $"{moment}: heard {string.Join(", ", hall.Heard().Select(p => $"{p.Key} x{p.Value}"))}");
    }

    [Fact]
    public void The_reactions_rise_from_the_stands_in_turn_on_the_crowd_bus()
    {
        var hall = new Hall().Run(0.5);
        hall.Audio.Clear();
        // Four heavy blows with no frame between them, so the gasps must be spread by taking turns
        // and not by time passing.
        for (int i = 0; i < 4; i++) hall.Moments.Land(new LandedBlow(true, BlowResult.Standing));
        hall.Run(0.1);

        var gasps = hall.Audio.Played.Where(p => p.Clip == Sounds.Crowd.Gasp).ToList();
        Assert.Equal(4, gasps.Select(p => p.Position).Distinct().Count());
        Assert.All(gasps, p => Assert.Equal((AudioBus.Crowd, 0.6f), (p.Settings.Bus, p.Settings.SpatialBlend)));
        // The length is the distance from the world's origin, so more than 8 puts each gasp well
        // outside the ring.
        Assert.All(gasps, p => Assert.True(p.Position.Length() > 8f, "round the ring, in the stands"));
    }

    [Fact]
    public void A_round_without_a_landed_blow_for_a_long_stretch_is_booed_and_a_blow_starts_the_stretch_again()
    {
        var hall = new Hall().Run(0.5);
        var crowd = hall.The<CrowdNoise>();
        // Counts from the hall's creation, as the recording is not cleared here: the expected
        // number is a running total.
        int Boos() => hall.Audio.Played.Count(p => p.Clip == Sounds.Crowd.Boo);
        // Before the bell nobody boos, however long it takes.
        hall.Run(crowd.QuietStretch + 1);
        Assert.Equal(0, Boos());

        // The bell starts the wait. With a stretch of Q seconds, the blow lands at Q - 1 and moves
        // the boo to 2Q - 1. The check at 2Q - 2 therefore finds none, and the one at 2Q - 0.5
        // finds one.
        hall.Moments.CallFight();
        hall.Run(crowd.QuietStretch - 1);
        hall.Moments.Land(new LandedBlow(false, BlowResult.Standing));
        hall.Run(crowd.QuietStretch - 1);
        Assert.Equal(0, Boos());
        hall.Run(1.5);
        Assert.Equal(1, Boos());
        // Booing once does not make the house boo on every frame after.
        hall.Run(crowd.QuietStretch - 1);
        Assert.Equal(1, Boos());

        // The next boo would be about half a second away by now. The time-out ends the wait, so
        // even a full stretch more adds nothing.
        hall.Moments.TimeOut();
        hall.Run(crowd.QuietStretch + 1);
        Assert.Equal(1, Boos());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_house_murmurs_from_four_stands_louder_in_a_bigger_hall_and_swells_with_the_fight(int rows)
    {
        var hall = new Hall(rows).Run(0.5);
        var crowd = hall.The<CrowdNoise>();
        var beds = hall.Audio.Played.Where(p => Sounds.Crowd.Beds.Contains(p.Clip)).ToList();
        Assert.Equal(4, beds.Count);
        Assert.All(beds, p => Assert.True(p.Settings.Loop));
        Assert.Equal(4, beds.Select(p => p.Position).Distinct().Count());
        // The four stands share the available murmurs, and each of those clips must be in use
        // somewhere.
        Assert.Equal(Sounds.Crowd.Beds.Length, beds.Select(p => p.Clip).Distinct().Count());
        float quiet = crowd.beds[0].Volume;
        // One row gives 0.3 and each further row adds 0.1, so five rows give 0.7.
        Assert.Equal(0.3f + 0.1f * (rows - 1), quiet, 4);

        hall.Moments.KnockOut(playerDown: true);
        hall.Run(0.1);
        // The swell is at least half as loud again but cannot pass full volume: 0.3 must reach
        // 0.45, while 0.7 would need 1.05 and is held to 1.
        Assert.True(crowd.beds[0].Volume >= MathF.Min(1f, 1.5f * quiet), "the house roars");
        hall.Run(15);
        // The swell fades by itself, to within 2 percent of the resting volume and not below it.
        Assert.InRange(crowd.beds[0].Volume, quiet, 1.02f * quiet);
    }

    [Fact]
    public void The_crowd_and_the_music_drop_back_while_the_announcer_speaks()
    {
        var hall = new Hall().Run(2);
        var mixer = AudioSystem.Of(hall.World).Mixer;
        // A factor of 1 means that the bus is not lowered.
        Assert.Equal((1f, 1f), (mixer.Ducking(AudioBus.Crowd), mixer.Ducking(AudioBus.Music)));

        hall.Moments.TimeOut();
        // The time-out brings a spoken call, and 0.3 s is enough for both buses to reach their
        // lowered levels while it still sounds.
        hall.Run(0.3);
        Assert.Equal(SoundMix.CrowdUnderVoice, mixer.Ducking(AudioBus.Crowd), 2);
        Assert.Equal(SoundMix.MusicUnderVoice, mixer.Ducking(AudioBus.Music), 2);
        Assert.Equal(1f, mixer.Ducking(AudioBus.Effects));

        // Waits out the whole call and about two seconds more, since the crowd comes back
        // gradually; above 0.95 counts as recovered.
        hall.Run(Sounds.Calls.Time.Length + 2);
        Assert.True(mixer.Ducking(AudioBus.Crowd) > 0.95f);
    }

    [Fact]
    public void The_walk_in_plays_the_level_theme_then_the_round_call_brings_the_fight_loop_and_a_knock_out_silence_and_its_sting()
    {
        var f = new MatchFixture { PlayEntrance = true }.Start();
        var music = f.World.Scene.All<FightMusic>()[0];
        // The same source is followed through the whole test, so theme, loop and silence are all
        // states of one player.
        var source = music.player.audiosource;
        f.Run(5);
        Assert.Same(Sounds.Music.EntranceTheme(1), source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(music.EntranceVolume, source.Volume, 3);
        Assert.Equal(AudioBus.Music, source.Bus);

        Assert.True(f.RunUntil(() => f.Director.Round.RoundStarted, 30));
        f.Run(1);
        Assert.Same(Sounds.Music.FightLoop, source.Clip);
        Assert.Equal(music.RoundVolume, source.Volume, 3);

        // Raised directly on the stage, so the test needs no real fight to reach a knock-out.
        f.Director.Stage.Moments.KnockOut(playerDown: false);
        f.Run(2);
        Assert.False(source.IsPlaying);
        Assert.False(music.player.Enabled);
        // The sting must have started once on the music bus, although the source that carried the
        // loop is stopped and its player disabled.
        Assert.Single(f.Audio.Played, p => p.Clip == Sounds.Music.KnockOutSting && p.Settings.Bus == AudioBus.Music);
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void A_later_round_starts_on_the_fight_loop_and_the_announcer_calls_it_before_the_bell()
    {
        var f = new MatchFixture();
        // Stored before Start, because the match reads its round number while loading. The calls
        // are indexed from zero, so round 2 is Rounds[1].
        f.Prefs.SetInt(StoredKeys.Rounds.Name, 2);
        f.Start();
        var source = f.World.Scene.All<FightMusic>()[0].player.audiosource;
        f.Run(1);
        Assert.Same(Sounds.Music.FightLoop, source.Clip);

        // Stops on the frame in which the round starts, so the current time is the bell's.
        // Subtracting the time at which the call was recorded gives its lead, checked to within
        // 0.05 s.
        Assert.True(f.RunUntil(() => f.Director.Round.RoundStarted, 10));
        var call = Assert.Single(f.Audio.Played, p => Sounds.Calls.Rounds.Contains(p.Clip));
        Assert.Same(Sounds.Calls.Rounds[1], call.Clip);
        Assert.Equal(AudioBus.Voice, call.Settings.Bus);
        // Called with the countdown's last seconds left, so the call is over by the bell.
        Assert.InRange(f.World.Time.UnscaledTime - call.Listener.Time, RoundFlow.RoundCallLead - 0.05, RoundFlow.RoundCallLead + 0.05);
        Assert.True(Sounds.Calls.Rounds[1].Length < RoundFlow.RoundCallLead);
    }
}
