/*
 * Plays each chosen level, policy and seed as a headless game of its own and tabulates the
 * outcomes. Run parses the options, saves the shared settings in a temporary folder, crosses
 * levels, policies and seeds into a job list and hands the jobs to Play in parallel. Each job
 * writes its own slot of one results array, so the workers need no lock, and Report reads the
 * array once the loop is over. The settings must be saved before the first match starts, and the
 * folder can go only after the last one has ended.
 */
using System.Diagnostics;
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Scenes;

namespace Ringside.Bench.Ladder;

/// <summary>How one match ended for the scripted player; <see cref="Won"/> is what the game recorded: its ladder progress moved on.</summary>
public readonly record struct MatchResult(bool Won, bool OpponentDown, bool PlayerDown, float FightSeconds, int Rounds, bool Finished);

/// <summary>
/// The career ladder played headless: every level's real fight scene, from the walk-in to the end screen, against each
/// scripted player policy over several fixed seeds, matches spread over all cores. Prints the player's win rate per
/// level and policy, how long the matches ran and how they ended.
/// </summary>
public static class LadderBench
{
    /// <summary>
    /// Serves both as the game's frame time and as the amount added per frame of fighting, so the
    /// lengths reported are game time, not wall time.
    /// </summary>
    const float Frame = 1f / 60f;
    // Three rounds with their walk-in, countdowns and breaks end well inside this.
    const double LongestMatch = 400.0;

    sealed class Options
    {
        public int Seeds = 40;
        public int FirstSeed = 1;
        public int[] Levels = Enumerable.Range(1, LevelTable.Count).ToArray();
        public string[] Policies = [.. PlayerPolicy.Names];
        public Difficulty Difficulty = Difficulty.Normal;
    }

    /// <summary>
    /// Returns 2 for options it cannot read, 1 when a match ran out of time before its end screen,
    /// and 0 otherwise; the win rates do not affect the code.
    /// </summary>
    public static int Run(string[] args)
    {
        Options o;
        try { o = Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("ladder bench options: --seeds N --first-seed S --levels 1,5,9 --policies idle,masher,novice,blocker,ai --difficulty Easy|Normal|Hard");
            return 2;
        }

        // Every match keeps its preferences beside one settings file, which carries the difficulty as the game's own does.
        var folder = Directory.CreateTempSubdirectory("ringside-ladder-").FullName;
        var log = new Log();
        var settings = GameSettings.Load(Path.Combine(folder, "prefs.json"), log);
        settings.Difficulty = o.Difficulty;
        // The matches are given only a path in this folder, not this object, so the difficulty has
        // to be on disk before they start.
        settings.Save();
        // The order fixes the first index of the results: levels 1,5 with policies idle,ai give
        // (1, idle), (1, ai), (5, idle), (5, ai).
        var cells = (from level in o.Levels from policy in o.Policies select (level, policy)).ToArray();
        var jobs = (from c in Enumerable.Range(0, cells.Length) from s in Enumerable.Range(0, o.Seeds) select (Cell: c, Seed: o.FirstSeed + s)).ToArray();
        var results = new MatchResult[cells.Length, o.Seeds];
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            var (level, policy) = cells[job.Cell];
            // Subtracting FirstSeed turns the seed back into a column: with 40 seeds from 100,
            // seed 100 goes to column 0 and seed 139 to column 39.
            results[job.Cell, job.Seed - o.FirstSeed] = Play(folder, level, policy, job.Seed);
        });
        // ForEach has returned, so every game that Play opened has been disposed by now.
        Directory.Delete(folder, recursive: true);

        Console.WriteLine($"ladder bench: {o.Difficulty}, {o.Levels.Length} levels x {o.Policies.Length} policies x {o.Seeds} seeds ({o.FirstSeed}..{o.FirstSeed + o.Seeds - 1}), "
            + $"{jobs.Length} matches on {Environment.ProcessorCount} cores in {clock.Elapsed.TotalSeconds:F0} s");
        var table = new Report(o, cells, results);
        table.Print("player's win rate, % (± one standard error over the seeds); a knock-out decides, a time-out goes on punches", r => r.Won, withError: true);
        table.Print("opponent knocked out, %", r => r.OpponentDown, withError: false);
        table.Print("player knocked out, %", r => r.PlayerDown, withError: false);
        table.Print("matches past round 1, %", r => r.Rounds > 1, withError: false);
        table.PrintLength();
        // Matches that ran out of time stay in the tables with whatever they had reached; they are
        // counted here for the exit code.
        int unfinished = results.Cast<MatchResult>().Count(r => !r.Finished);
        if (unfinished > 0) Console.WriteLine($"{unfinished} matches did not reach the end screen within {LongestMatch:F0} s");
        return unfinished == 0 ? 0 : 1;
    }

    /// <summary>One match of <paramref name="policy"/> on <paramref name="level"/>: a game of its own, seeded, with its own preferences.</summary>
    public static MatchResult Play(string folder, int level, string policy, int seed)
    {
        // The one seed drives the policy's choices, the game and the fighter: taken modulo the
        // roster, consecutive seeds step through the fighters and wrap round.
        var player = PlayerPolicy.Create(policy, seed);
        using var game = GameBoot.Headless(new GameOptions
        {
            PreferencesPath = Path.Combine(folder, $"prefs-{level}-{policy}-{seed}.json"),
            Seed = seed,
            FrameTime = Frame,
            Autoplay = policy == "ai",
            StartScene = FightScene.SceneName(level),
            Prefs = [new(StoredKeys.SelectedFighter.Name, seed % Roster.Count)],
        });
        var host = game.Host;
        var world = game.World;
        // Without the world the player finds neither the director nor an ad and would release its
        // keys every frame, so it is attached before the host gets it.
        player.Attach(world);
        host.Script(player);

        float fightSeconds = 0f;
        int rounds = 0;
        // Declared outside the predicate because the last fighters seen are read after the run;
        // they stay null if no fight ever came up.
        User_Stats? playerStats = null, opponentStats = null;
        // The predicate measures as well as decides when to stop: it adds one Frame per call with
        // a round on, which is right as long as it is asked once a frame.
        bool finished = host.RunUntil(() =>
        {
            if (PlayerPolicy.Director(world) is not { LocalPlayer: not null } d) return false;
            if (d.Round.RoundStarted)
            {
                fightSeconds += Frame;
                // NumberOfRounds counts down: 3 gives round 1, 2 gives round 2 and 1 gives round
                // 3. Max keeps the highest round reached.
                rounds = Math.Max(rounds, 4 - d.Round.NumberOfRounds);
            }
            playerStats = d.LocalPlayer.GetComponent<User_Stats>();
            opponentStats = d.Enemy.GetComponent<User_Stats>();
            return d.Screen.Showing;
        }, LongestMatch);
        // Read from the stored progress, not from who is down, so a win on time counts too:
        // winning level 3 must have stored 4.
        bool won = StoredKeys.Level.Read(world.Prefs) == level + 1;
        // The patterns do not match null, so a match in which no fighter was seen reports neither
        // as down.
        return new MatchResult(won, opponentStats is { Alive: false }, playerStats is { Alive: false }, fightSeconds, rounds, finished);
    }

    /// <summary>
    /// Options come as pairs of name and value, hence the step of two; a repeated option replaces
    /// the earlier one.
    /// </summary>
    static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i += 2)
        {
            // The value is asked for before the name is looked at, so a lone unknown option is
            // reported as lacking a value.
            string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seeds": o.Seeds = Positive(value); break;
                case "--first-seed": o.FirstSeed = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--levels": o.Levels = value.Split(',').Select(Level).ToArray(); break;
                case "--difficulty": o.Difficulty = Enum.Parse<Difficulty>(value, ignoreCase: true); break;
                case "--policies":
                    o.Policies = value.Split(',');
                    // Created only so that an unknown name throws here, before any match starts;
                    // the object is dropped.
                    foreach (var p in o.Policies) PlayerPolicy.Create(p, 0);
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return o;
    }

    /// <summary>
    /// Zero is refused because the report divides by the number of seeds and averages over them.
    /// </summary>
    static int Positive(string value) =>
        int.Parse(value, CultureInfo.InvariantCulture) is > 0 and var n ? n : throw new ArgumentException($"'{value}' is not a positive count");

    static int Level(string value) =>
        int.Parse(value, CultureInfo.InvariantCulture) is >= 1 and <= LevelTable.Count and var n ? n : throw new ArgumentException($"no level {value} (1..{LevelTable.Count})");

    /// <summary>The results laid out with a row per level and a column per policy.</summary>
    sealed class Report(Options o, (int Level, string Policy)[] cells, MatchResult[,] results)
    {
        const int Column = 14;

        public void Print(string title, Func<MatchResult, bool> counted, bool withError) => Table(title, matches =>
        {
            // The share of this cell's matches that satisfy the test. The error below is that of a
            // proportion: 10 wins in 40 give p = 0.25 and sqrt(0.25 * 0.75 / 40) = 0.068, printed
            // as "25 ±7".
            double p = matches.Count(counted) / (double)matches.Length;
            string cell = (100 * p).ToString("F0", CultureInfo.InvariantCulture);
            return withError ? $"{cell} ±{100 * Math.Sqrt(p * (1 - p) / matches.Length):F0}" : cell;
        });

        public void PrintLength() => Table("average match length, seconds of fighting", matches =>
            matches.Average(r => r.FightSeconds).ToString("F1", CultureInfo.InvariantCulture));

        void Table(string title, Func<MatchResult[], string> cell)
        {
            Console.WriteLine();
            Console.WriteLine(title);
            Console.WriteLine("level".PadRight(7) + string.Concat(o.Policies.Select(p => p.PadLeft(Column))));
            foreach (var level in o.Levels)
            {
                var line = level.ToString(CultureInfo.InvariantCulture).PadRight(7);
                foreach (var policy in o.Policies) line += cell(Matches(level, policy)).PadLeft(Column);
                Console.WriteLine(line);
            }
        }

        MatchResult[] Matches(int level, string policy)
        {
            // Tuples compare by content, and rows and columns come from the same options as the
            // cells, so the lookup gives the index the jobs wrote under.
            int c = Array.IndexOf(cells, (level, policy));
            return Enumerable.Range(0, o.Seeds).Select(s => results[c, s]).ToArray();
        }
    }
}
