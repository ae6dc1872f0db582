using System.Globalization;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Scenes;

namespace Ringside.Bench;

/// <summary>
/// How the real "Level 1" answers the keyboard at 60 fps: for each attack key, frames from the press to the first frame
/// whose pose blends into the attack and to the hit on an opponent in reach, and how many one-frame taps, spread over every
/// phase of the frame against the 0.02 s physics step, are counted and thrown.
/// </summary>
public static class FeelBench
{
    const string Scene = "Level 1";
    const float Frame = 1f / 60f;
    const int TrialsPerKey = 24;
    const int Taps = 120;
    const int PoseGoal = 3;

    // The frame-to-step pattern at 60 fps against 50 steps a second repeats every 6 frames.
    const int Phases = 6;

    static readonly (Key Key, string Attack)[] AttackKeys = [(Key.J, "punch"), (Key.G, "punch"), (Key.K, "kick"), (Key.F, "kick")];

    /// <summary>The keys the bench holds down, as the device state of each frame.</summary>
    sealed class Keys : IInputSource
    {
        public Key? Held;
        public void Sample(InputState state, double realTime)
        {
            state.Clear();
            if (Held is { } key) state.Keys[(int)key] = true;
        }
    }

    /// <summary>Frames from the press to the attack's first pose and to the hit; -1 for never.</summary>
    sealed record Trial(int ToPose, int ToHit);

    public static int Run(string[] args)
    {
        if (args.Length > 0) throw new ArgumentException($"the feel bench takes no options (not '{args[0]}')");
        var prefs = Path.Combine(Directory.CreateTempSubdirectory("ringside-feel-bench-").FullName, "prefs.json");
        // A later round, so the director starts at once; the countdown is held so the opponent's AI stays off.
        using var game = GameBoot.Headless(new GameOptions
        {
            PreferencesPath = prefs, Seed = 7, FrameTime = Frame, StartScene = Scene, Prefs = [new("Entrancenumber", 2)],
        });
        var host = game.Host;
        var keys = new Keys();
        host.Script(keys);
        host.Step(3);
        var d = host.World.Scene!.FindWithTag(HitReaction.DirectorTag)!.GetComponent<FKManage>()!;
        d.Round.WaitTimer = float.MaxValue;
        var player = d.LocalPlayer.GetComponent<User_Stats>()!;
        var enemy = d.Enemy.GetComponent<User_Stats>()!;
        player.SetStamina = enemy.SetStamina = false;
        enemy.Health = 1000f;

        Console.WriteLine($"feel bench: \"{Scene}\" at 60 fps, keyboard, opponent 0.9 m away and still; {TrialsPerKey} presses a key over {Phases} phases of the step");
        Console.WriteLine("  frames counted from the press frame (0: the pose of that very frame already blends into the attack)");
        Console.WriteLine("  key  attack  press to pose (frames: median, worst)  press to hit (median, worst)");
        int worstPose = 0;
        foreach (var (key, attack) in AttackKeys)
        {
            var trials = new List<Trial>();
            for (int i = 0; i < TrialsPerKey; i++) trials.Add(Press(host, keys, player, enemy, key, i % Phases));
            var poses = trials.Where(t => t.ToPose >= 0).Select(t => t.ToPose).Order().ToList();
            int lost = trials.Count - poses.Count;
            var hits = trials.Where(t => t.ToHit >= 0).Select(t => t.ToHit).Order().ToList();
            worstPose = lost > 0 ? int.MaxValue : Math.Max(worstPose, poses[^1]);
            string pose = (poses.Count == 0 ? "never" : $"{poses[poses.Count / 2],3}, {poses[^1],3}") + (lost > 0 ? $" ({lost} presses lost)" : "");
            string hit = hits.Count == 0 ? "no hit" : $"{hits[hits.Count / 2],3}, {hits[^1],3}" + (hits.Count < trials.Count ? $" ({trials.Count - hits.Count} missed)" : "");
            Console.WriteLine($"  {key,-4} {attack,-6}  {pose,-37}{hit}");
        }

        var (counted, thrown) = TapAround(host, keys, player, enemy);
        Console.WriteLine($"  one-frame taps of J over every phase: {counted} of {Taps} counted, {thrown} of {Taps} thrown (goal {Taps} of {Taps})");
        Console.WriteLine($"  goals: taps {(counted == Taps && thrown == Taps ? "met" : "missed")}; pose change within {PoseGoal} frames {(worstPose <= PoseGoal ? "met" : "missed")} (worst {(worstPose == int.MaxValue ? "never" : worstPose.ToString(CultureInfo.InvariantCulture))})");
        return 0;
    }

    // Squared up in reach, both free, then a one-frame press after `phase` frames; frames counted from the press frame as 0.
    static Trial Press(HeadlessHost host, Keys keys, User_Stats player, User_Stats enemy, Key key, int phase)
    {
        Ready(host, player, enemy, phase);
        float health = enemy.Health;
        keys.Held = key;
        int toPose = -1, toHit = -1;
        for (int frame = 0; frame < 120 && toHit < 0; frame++)
        {
            host.Step();
            keys.Held = null;
            if (toPose < 0 && Attacking(player)) toPose = frame;
            if (enemy.Health < health) toHit = frame;
        }
        return new Trial(toPose, toHit);
    }

    static (int Counted, int Thrown) TapAround(HeadlessHost host, Keys keys, User_Stats player, User_Stats enemy)
    {
        int counted = 0, thrown = 0;
        for (int tap = 0; tap < Taps; tap++)
        {
            Ready(host, player, enemy, tap % Phases);
            int before = player.PlayerPunchNumber;
            keys.Held = Key.J;
            bool started = false;
            for (int frame = 0; frame < 10; frame++)
            {
                host.Step();
                keys.Held = null;
                started |= Attacking(player);
            }
            if (player.PlayerPunchNumber == before + 1) counted++;
            if (started) thrown++;
        }
        return (counted, thrown);
    }

    // Both back in free movement and on their marks, then `phase` more frames so the press falls on that phase of the step.
    static void Ready(HeadlessHost host, User_Stats player, User_Stats enemy, int phase)
    {
        for (int i = 0; i < 600 && !(Free(player) && Free(enemy)); i++) host.Step();
        player.Transform.SetPositionAndRotation(FightScene.PlayerSpot, Mathx.LookRotation(Vector3.UnitX));
        enemy.Transform.SetPositionAndRotation(FightScene.PlayerSpot + new Vector3(0.9f, 0f, 0f), Mathx.LookRotation(-Vector3.UnitX));
        player.Stamina = enemy.Stamina = 100f;
        enemy.Health = 1000f;
        long cycle = host.World.Time.FrameCount % Phases;
        host.Step((int)((phase - cycle + 2 * Phases) % Phases) + Phases);
    }

    static bool Free(User_Stats fighter) => fighter.Free && !fighter.GetComponent<Animator>()!.IsInTransition(0);

    // The pose drawn this frame blends into an attack.
    static bool Attacking(User_Stats fighter)
    {
        var anim = fighter.GetComponent<Animator>()!;
        return MoveTable.Playing(anim.GetCurrentStateInfo(0)) != null || anim.IsInTransition(0) && MoveTable.Playing(anim.GetNextStateInfo(0)) != null;
    }
}
