/*
 * Runs the game headless with its audio going into a mixdown, then judges that mix. Run reads the
 * options, has Match play the first level, prints its report and goes on to a loudness line for
 * the menu and each level. Match and Menu each boot a fresh game around a new AudioMixdown; Match
 * also notes on the mix's own clock when scenes, rounds and the end screen come, and hands it all
 * over in a Heard. The exit code is 0 when the first level meets its goals, 1 when it misses one,
 * and 2 for bad options.
 */
using System.Globalization;
using NAudio.Wave;
using Ringside.Bench.Ladder;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Scenes;

namespace Ringside.Bench;

/// <summary>
/// A self-played match heard through the engine's recording output and its mixdown, from the first frame of the walk-in to
/// a few seconds into the end screen: per second the mix's RMS and peak, which clips sounded in each category, and the
/// goals (no silent second, no clipping, at least 8 different blows, the announcer at every round and at the end); then the
/// loudness of each level asked for and of the main menu, to compare the scenes.
/// </summary>
public static class SoundBench
{
    /// <summary>
    /// Both the step given to the game and the origin that Report subtracts from voice times, so
    /// the two stay in line when it changes.
    /// </summary>
    const float Frame = 1f / 60f;
    /// <summary>
    /// Seconds after which a match that shows no end screen is given up; the last goal is then
    /// missed.
    /// </summary>
    const double LongestMatch = 400.0;
    // The end screen's sting and applause have had their time by then.
    const double AfterEndScreen = 6.0;
    /// <summary>
    /// Used for the length of the menu's run and for the span measured, so that the average covers
    /// what was played.
    /// </summary>
    const double MenuSeconds = 20.0;
    /// <summary>A second quieter than this counts as silent.</summary>
    const float SilentDb = -60f;

    sealed class Options
    {
        public int Seed = 1;
        public int[] Levels = [1, 5, 9];
        /// <summary>
        /// "ai" also switches on the game's autoplay in Match; the other policies leave it off.
        /// </summary>
        public string Policy = "ai";
        public string? Wav;
    }

    public static int Run(string[] args)
    {
        Options o;
        try { o = Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("sound bench options: --seed S --levels 1,5,9 (the first is reported in full) --policy ai|idle|masher|novice|blocker (the player; ai plays itself) --wav PATH (the first level's mix)");
            return 2;
        }
        // Preferences go to a folder of this run's own, one file per scene, so stored settings
        // neither influence the result nor get changed by it. The finally block removes it even
        // when a match throws.
        var folder = Directory.CreateTempSubdirectory("ringside-sound-").FullName;
        try
        {
            var first = Match(folder, o.Levels[0], o.Seed, o.Policy);
            first.Report();
            if (o.Wav != null)
            {
                first.Write(o.Wav);
                Console.WriteLine($"mix of level {o.Levels[0]} written to {o.Wav} ({first.Mix.Seconds:F0} s, {first.Mix.SampleRate} Hz stereo)");
            }
            Console.WriteLine();
            Console.WriteLine("loudness of the scenes (RMS over the scene, the loudest second's peak):");
            Console.WriteLine($"  {"main menu",-10} {Db(Menu(folder).Measure(0, MenuSeconds).Rms),6:F1} dBFS");
            foreach (int level in o.Levels)
            {
                // The first level's match is reused, not played again.
                var heard = level == o.Levels[0] ? first : Match(folder, level, o.Seed, o.Policy);
                var (rms, peak) = heard.Mix.Measure(0, heard.Mix.Seconds);
                Console.WriteLine($"  {"level " + level,-10} {Db(rms),6:F1} dBFS, peak {Db(peak):F1} dBFS, {heard.Mix.Seconds:F0} s");
            }
            // Only the first level decides the exit code. GoalsMet stays false until Report has
            // run, so Report has to come before this line.
            return first.GoalsMet ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>What a match sounded like: the mix, every voice started, and when the rounds and the end screen came.</summary>
    sealed class Heard(int level, string policy, AudioMixdown mix, IReadOnlyList<RecordedSound> played, double origin, List<(double At, string What)> phases, bool finished)
    {
        public AudioMixdown Mix => mix;

        public bool GoalsMet { get; private set; }

        public void Report()
        {
            Console.WriteLine($"sound bench: \"{FightScene.SceneName(level)}\", the player's fighter played by {policy}, {mix.Seconds:F1} s heard from the first frame of the walk-in, {mix.SampleRate} Hz stereo");
            Console.WriteLine();
            Console.WriteLine("second   RMS dBFS  peak dBFS  before limiter  what happens");
            // The unfinished last second is left out of the table and of the silence count, as its
            // short span would not compare: 93.4 s gives rows 0 to 92.
            int seconds = (int)Math.Floor(mix.Seconds);
            int silent = 0;
            for (int s = 0; s < seconds; s++)
            {
                var (rms, peak) = mix.Measure(s, 1);
                if (Db(rms) < SilentDb) silent++;
                // Cutting the time down to a whole number puts an event in the row of the second
                // it fell in: one at 12.7 s shows in row 12.
                string events = string.Join(", ", phases.Where(p => (int)p.At == s).Select(p => p.What));
                Console.WriteLine($"{s,6}   {Db(rms),8:F1}  {Db(peak),9:F1}  {Db(mix.PeaksBeforeLimiter[s]),14:F1}  {events}");
            }
            // Taken over the whole mix, so a peak in the unfinished last second still counts
            // against the clipping goal.
            var (_, loudest) = mix.Measure(0, mix.Seconds);
            int limited = mix.PeaksBeforeLimiter.Count(p => p > PeakLimiter.Ceiling);
            // What piled up where the limiter had to act: the voices started in that second and the one before.
            for (int s = 0; s < mix.PeaksBeforeLimiter.Count; s++)
            {
                if (mix.PeaksBeforeLimiter[s] <= PeakLimiter.Ceiling) continue;
                // Voice times are on the listener's clock; taking off the origin turns them into
                // mix seconds. For s = 10 this lists voices started from 9 s up to, but not
                // including, 11 s.
                var started = played.Where(p => p.Listener.Time - origin >= s - 1 && p.Listener.Time - origin < s + 1).Select(p => $"{p.Clip.Name} ({p.Loudness:F2})");
                Console.WriteLine($"  limiter at {s} s over: {string.Join(", ", started)}");
            }

            Console.WriteLine();
            Console.WriteLine("distinct clips heard, by category:");
            var byCategory = played.GroupBy(p => Category(p)).OrderBy(g => g.Key);
            foreach (var group in byCategory)
                Console.WriteLine($"  {group.Key,-14} {group.Select(p => p.Clip).Distinct().Count(),3} clips, {group.Count(),4} plays");
            // Counts different clips, not plays: one clip heard twenty times is one blow. The text
            // must match the one Category returns.
            int blows = played.Where(p => Category(p) is "landed blows").Select(p => p.Clip).Distinct().Count();
            var calls = GameSounds.For().Calls;
            // Finds the rounds by the text Match gives their phases ("round 1 starts"), so
            // rewording it there breaks this count and the announcer goal.
            int roundsStarted = phases.Count(p => p.What.StartsWith("round", StringComparison.Ordinal));
            int roundCalls = played.Count(p => calls.Rounds.Contains(p.Clip));
            int fightCalls = played.Count(p => p.Clip == calls.Fight);
            bool verdict = played.Any(p => p.Clip == calls.YouWin || p.Clip == calls.YouLose);

            Console.WriteLine();
            Console.WriteLine("goals:");
            // Each goal goes into a variable of its own before they are combined: calling Goal
            // inside the && chain would stop printing at the first miss.
            bool quiet = Goal($"no silent second (RMS under {SilentDb} dBFS) from the walk-in to the end screen", silent == 0, $"{silent} silent of {seconds}");
            // The comparison is strict, so a peak of exactly 1.0, which is 0 dBFS, misses the
            // goal.
            bool clean = Goal("no clipping: every sample under 0 dBFS", loudest < 1f, $"peak {Db(loudest):F1} dBFS; the limiter held down {limited} of {seconds} seconds");
            bool varied = Goal("at least 8 different landed blows", blows >= 8, $"{blows}");
            // The counts must be equal, so a call too many misses the goal just as a missing one
            // does.
            bool announced = Goal("the announcer calls every round and the verdict", roundCalls == roundsStarted && fightCalls == roundsStarted && verdict,
                $"{roundsStarted} rounds: {roundCalls} round calls, {fightCalls} fight calls, verdict {(verdict ? "called" : "missing")}");
            bool whole = Goal("the match reached its end screen", finished, finished ? "yes" : $"not within {LongestMatch:F0} s");
            GoalsMet = quiet && clean && varied && announced && whole;
        }

        public void Write(string path)
        {
            // Written as floats, so the file holds the mix's samples without rounding to 16 bits.
            // Disposing the writer completes the lengths in the WAV header.
            using var writer = new WaveFileWriter(path, WaveFormat.CreateIeeeFloatWaveFormat(mix.SampleRate, 2));
            var samples = mix.Samples.ToArray();
            writer.WriteSamples(samples, 0, samples.Length);
        }

        static bool Goal(string goal, bool met, string measured)
        {
            Console.WriteLine($"  [{(met ? "met" : "MISSED")}] {goal}: {measured}");
            return met;
        }
    }

    /// <summary>Plays <paramref name="level"/> from its walk-in to a few seconds into its end screen, the player's fighter played by <paramref name="policy"/>.</summary>
    static Heard Match(string folder, int level, int seed, string policy)
    {
        var mix = new AudioMixdown();
        var audio = new RecordingAudioOutput(mix);
        var player = PlayerPolicy.Create(policy, seed);
        // The seed also picks the player's fighter, by its remainder over the roster's size, so
        // another seed can mean another fighter as well as other random numbers.
        using var game = GameBoot.Headless(new GameOptions
        {
            PreferencesPath = Path.Combine(folder, $"prefs-{level}.json"),
            Seed = seed,
            FrameTime = Frame,
            Autoplay = policy == "ai",
            Audio = audio,
            StartScene = FightScene.SceneName(level),
            Prefs = [new(StoredKeys.SelectedFighter.Name, seed % Roster.Count)],
        });
        var host = game.Host;
        var world = game.World;
        player.Attach(world);
        host.Script(player);
        var phases = new List<(double, string)>();
        // What the condition below saw last; it compares against these to note changes only, not
        // every frame.
        object? scene = null;
        bool roundOn = false;
        double endAt = double.PositiveInfinity;
        // The condition both keeps the list of phases and decides when to stop. The result tells
        // whether it stopped the run, or the time limit did.
        bool finished = host.RunUntil(() =>
        {
            // Time is read from the mix, so phases line up with the seconds that Report measures.
            double now = mix.Seconds;
            if (PlayerPolicy.Director(world) is not { } d) return false;
            // Every round is a load of the scene of its own.
            if (!ReferenceEquals(scene, d))
            {
                scene = d;
                // Reset for the new scene: if its round were already on when first seen, a value
                // left over from the last scene would hide that start.
                roundOn = false;
                phases.Add((now, "scene loaded"));
            }
            if (d.Round.RoundStarted != roundOn)
            {
                roundOn = d.Round.RoundStarted;
                // NumberOfRounds is turned into a number counting up: 3 gives round 1, 2 gives
                // round 2.
                if (roundOn) phases.Add((now, $"round {4 - d.Round.NumberOfRounds} starts"));
            }
            // Infinity means no end screen yet, so only its first showing is noted, and the test
            // below cannot pass before then. Seen at 120 s, it ends the run at 126 s.
            if (double.IsPositiveInfinity(endAt) && d.Screen.Showing)
            {
                endAt = now;
                phases.Add((now, "end screen"));
            }
            return now >= endAt + AfterEndScreen;
        }, LongestMatch);
        // The mix starts with the first frame's listener.
        return new Heard(level, policy, mix, audio.Played, Frame, phases, finished);
    }

    /// <summary>The main menu for a while, heard the same way.</summary>
    static AudioMixdown Menu(string folder)
    {
        var mix = new AudioMixdown();
        using var game = GameBoot.Headless(new GameOptions { PreferencesPath = Path.Combine(folder, "prefs-menu.json"), Audio = new RecordingAudioOutput(mix), StartScene = "Main Menu" });
        game.Host.Run(MenuSeconds);
        return mix;
    }

    static string Category(RecordedSound sound)
    {
        var sounds = GameSounds.For();
        var clip = sound.Clip;
        // Sounds on any other bus are grouped by the bus's name in lower case; only effects are
        // split up further.
        if (sound.Settings.Bus != AudioBus.Effects) return sound.Settings.Bus.ToString().ToLowerInvariant();
        if (sounds.Blows.Steps.Contains(clip) || sounds.Blows.GloveTaps.Contains(clip)) return "steps and taps";
        // The order of the tests decides for a clip that is in several sets: one used for both
        // blocked and landed blows counts as blocked, and does not help the goal of different
        // blows.
        if (IsBlocked(sounds.Blows, clip)) return "blocked blows";
        if (IsLanded(sounds.Blows, clip) || sounds.Hits.Contains(clip)) return "landed blows";
        if (clip == sounds.HardHitBoom) return "heavy boom";
        return "other effects";
    }

    static readonly AttackKind[] Kinds = [AttackKind.Punch, AttackKind.Kick];
    static readonly bool[] LightAndHeavy = [false, true];

    /// <summary>
    /// Goes through both kinds, light and heavy, and both values of the last argument, so a clip
    /// from any of these sets counts as landed.
    /// </summary>
    static bool IsLanded(HitSoundSet blows, AudioClip clip) =>
        Kinds.Any(k => LightAndHeavy.Any(heavy => blows.Landed(k, heavy, false).Contains(clip) || blows.Landed(k, heavy, true).Contains(clip)));

    static bool IsBlocked(HitSoundSet blows, AudioClip clip) => Kinds.Any(k => blows.Blocked(k).Contains(clip));

    /// <summary>
    /// Full scale 1.0 gives 0 dB, 0.5 about -6 and 0.1 gives -20. Zero would give minus infinity,
    /// so it is reported as -120, which still falls under SilentDb.
    /// </summary>
    static float Db(float level) => level <= 1e-9f ? -120f : 20f * MathF.Log10(level);

    static Options Parse(string[] args)
    {
        var o = new Options();
        // Arguments are read in pairs of name and value. A name left without a value at the end
        // throws, and a repeated option overwrites the earlier one.
        for (int i = 0; i < args.Length; i += 2)
        {
            string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seed": o.Seed = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--levels": o.Levels = value.Split(',').Select(Level).ToArray(); break;
                case "--wav": o.Wav = value; break;
                case "--policy":
                    // The policy made here is dropped, as Match makes its own with the run's seed.
                    // It is built so that a name Create refuses fails as a bad option, before any
                    // match is played.
                    PlayerPolicy.Create(value, 0);
                    o.Policy = value;
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return o;
    }

    /// <summary>
    /// Parses, checks the range and names the result in one pattern. "0" throws an
    /// ArgumentException and "x" a FormatException; Run catches both and prints the options.
    /// </summary>
    static int Level(string value) =>
        int.Parse(value, CultureInfo.InvariantCulture) is >= 1 and <= LevelTable.Count and var n ? n : throw new ArgumentException($"no level {value} (1..{LevelTable.Count})");
}
