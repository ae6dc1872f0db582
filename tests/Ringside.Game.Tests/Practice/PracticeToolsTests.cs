/*
 * Drives the practice arena through scripted key presses and reads the results from the overlay,
 * the dummy and the clock. The constructor boots a seeded game and walks the player into range, so
 * each test's attacks start after that walk, from 1.6 s on. Key times are absolute seconds since
 * the start: Attacks and Tap schedule them, and RunTo or a loop of single steps then plays them at
 * 60 frames a second. The input history is also tested alone, without the game.
 */
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Practice;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Practice;

/// <summary>The practice arena's training tools, played headless with the keyboard: the overlay, the dummy's modes, the practice clock.</summary>
public sealed class PracticeToolsTests : IDisposable
{
    readonly HeadlessGame game;
    readonly ScriptedInput keys = new();

    public PracticeToolsTests()
    {
        game = GameBoot.Headless(new GameOptions { Seed = 5, StartScene = PracticeArena.Name, Prefs = [new(StoredKeys.SelectedPlayer.Name, 2)] });
        game.Host.Script(keys);
        // Walk up to the dummy, into the reach of a hit.
        keys.Tap(0.3, Key.D, 1.1);
    }

    public void Dispose() => game.Dispose();

    Scene Scene => game.World.Scene;
    /// <summary>
    /// These are looked up afresh on each use, and Single throws unless the scene holds exactly
    /// one.
    /// </summary>
    TrainingOverlay Overlay => Scene.All<TrainingOverlay>().Single();
    SparringDummy Dummy => Scene.All<SparringDummy>().Single();
    PracticeClock Clock => Scene.All<PracticeClock>().Single();
    User_Stats Player => Dummy.Player;

    /// <summary>
    /// The end time is left out: from 1.6 to 3.6 every 0.25 gives eight taps, the last at 3.35.
    /// Each is held for 0.05 s, which is three frames.
    /// </summary>
    void Attacks(double from, double to, double every, Key key = Key.J)
    {
        for (double t = from; t < to; t += every) keys.Tap(t, key, 0.05);
    }

    /// <summary>
    /// The target is a moment of the game, not a length of time: after RunTo(1.6), which ends at
    /// frame 96, RunTo(1.9) steps only the 18 frames up to 114. Targets must therefore rise within
    /// a test.
    /// </summary>
    void RunTo(double seconds) => game.Host.Step((int)Math.Round(seconds * 60) - (int)game.World.Time.FrameCount);

    [Fact]
    public void The_overlay_shows_the_attack_thrown_with_its_frames_from_the_move_table_and_counts_a_combo()
    {
        keys.Tap(0.1, PracticeKeys.Overlay);
        Attacks(1.6, 3.6, 0.25);
        // Collects the moves met, so that the test cannot pass with the checks in the loop skipped
        // on every frame.
        var seen = new HashSet<string>();
        for (int f = 0; f < 240; f++)
        {
            game.Host.Step();
            // The player or its animator may not be there yet in the first frames, and frames
            // without a move from the table have nothing to compare.
            if (Player?.anim == null || MoveTable.Playing(Player.anim.GetCurrentStateInfo(0)) is not { } move) continue;
            // Whatever the fighter is throwing is what the overlay describes, with that row's numbers.
            Assert.Same(move, Overlay.LastAttack);
            // The table holds both times in seconds from the start of the move, so recovery is
            // what remains after the impact. An impact at 0.2 s and an end at 0.5 s would read 12
            // and 18 frames.
            int impact = (int)MathF.Round(move.Impact * 60), recovery = (int)MathF.Round(move.Recover * 60) - impact;
            Assert.Contains($"IMPACT AFTER {impact} FRAMES", Overlay.Attack.Content);
            Assert.Contains($"RECOVERY {recovery} FRAMES", Overlay.Attack.Content);
            Assert.Contains($"DAMAGE {move.Damage:0.#}", Overlay.Attack.Content);
            seen.Add(move.Name);
        }
        Assert.NotEmpty(seen);
        Assert.True(Overlay.Visible);
        Assert.True(Dummy.Stats.Health < Dummy.FullHealth);
        Assert.Matches("^[0-9]+ HITS?$", Overlay.Combo.Content);
        // The newest inputs: jabs tapped for three frames each (0.05 s), between stretches of nothing.
        var entries = Enumerable.Range(0, Overlay.History.Count).Select(i => (InputHistory.Name(Overlay.History[i].Input), Overlay.History[i].Frames)).ToList();
        Assert.Contains(("PUNCH", 3), entries);
        // Taps 0.25 s apart start every 15 frames: 3 with the key down, then 12 without.
        Assert.Contains(("NEUTRAL", 12), entries);
        // Entry 0 is the newest and belongs in the top row.
        Assert.Equal(entries[0].Item2.ToString(), Overlay.InputFrames[0].Content);
    }

    [Fact]
    public void The_overlay_on_show_costs_no_garbage_per_frame_while_nothing_it_shows_changes_but_the_frame_counts()
    {
        keys.Tap(0.1, PracticeKeys.Overlay);
        // By 3 s the walk is long over, so the input stays neutral and only its frame count still
        // changes.
        RunTo(3);
        Assert.True(Overlay.Visible);
        long spent = FrameGarbage.Steady(59, () => game.Host.Step());
        // One small object of 24 bytes per frame would already come to 1416 bytes, so the limit
        // leaves room for stray allocations but not for one in each frame.
        Assert.True(spent < 512, $"{spent} bytes over 59 frames");
        Assert.Equal("NEUTRAL", Overlay.InputNames[0].Content);
    }

    [Fact]
    public void The_input_history_keeps_the_last_twenty_inputs_with_their_frames()
    {
        var history = new InputHistory();
        // One Add stands for one frame. Equal inputs in a row merge into one entry with a count,
        // and the entries read back newest first.
        foreach (var (input, frames) in new[] { (1, 3), (0, 2), (16, 1), (16 | 1, 4) })
            for (int i = 0; i < frames; i++) history.Add(input);
        Assert.Equal([(16 | 1, 4), (16, 1), (0, 2), (1, 3)], Enumerable.Range(0, history.Count).Select(i => history[i]));
        Assert.Equal("RIGHT + PUNCH", InputHistory.Name(16 | 1));
        // Alternating inputs never merge, so these 30 frames make 30 entries and push the older
        // ones out. The last, at i = 29, is input 4 with a single frame.
        for (int i = 0; i < 30; i++) history.Add(i % 2 == 0 ? 2 : 4);
        Assert.Equal(InputHistory.Kept, history.Count);
        Assert.Equal((4, 1), history[0]);
    }

    [Theory]
    [InlineData(SparringDummy.Mode.Stand)]
    [InlineData(SparringDummy.Mode.BlockAll)]
    [InlineData(SparringDummy.Mode.BlockRandom)]
    [InlineData(SparringDummy.Mode.Dodge)]
    [InlineData(SparringDummy.Mode.FightBack)]
    public void Each_dummy_mode_does_what_it_says_over_a_stretch_of_attacks(SparringDummy.Mode mode)
    {
        // The mode key steps through the modes in order.
        for (int i = 0; i < (int)mode; i++) keys.Tap(0.2 + i * 0.1, PracticeKeys.DummyMode);
        Attacks(1.6, 9.6, 0.55);
        int blocks = 0, dodges = 0, dummyAttacks = 0;
        bool wasAttacking = false, wasDodging = false;
        for (int f = 0; f < 600; f++)
        {
            game.Host.Step();
            // The first 90 frames cover the mode changes and the walk, which leaves 510 frames to
            // count.
            if (f < 90) continue;
            var state = Dummy.Stats.anim.GetCurrentStateInfo(0);
            bool dodging = state.IsName(FighterAnimator.DodgeState), attacking = MoveTable.Playing(state) != null;
            if (Dummy.Stats.Block) blocks++;
            // Dodges and attacks count once, on the frame they begin, while blocks count every
            // frame held. A dodge seen over frames as no, yes, yes, no, yes adds two.
            if (dodging && !wasDodging) dodges++;
            if (attacking && !wasAttacking) dummyAttacks++;
            (wasDodging, wasAttacking) = (dodging, attacking);
        }
        Assert.Equal(mode, Dummy.Current);
        float lost = Dummy.FullHealth - Dummy.Stats.Health;
        switch (mode)
        {
            case SparringDummy.Mode.Stand:
                Assert.True(lost > 20f, $"lost {lost}");
                Assert.Equal(0, blocks + dodges + dummyAttacks);
                break;
            case SparringDummy.Mode.BlockAll:
                Assert.Equal(0f, lost);
                // The guard must be up on every counted frame, 600 less 90.
                Assert.Equal(510, blocks);
                Assert.True(Dummy.Stats.Stamina < 100f);
                break;
            case SparringDummy.Mode.BlockRandom:
                // Blocking on some of the 510 frames but well short of all shows that the choice
                // varies.
                Assert.InRange(blocks, 20, 400);
                Assert.True(lost > 0f, "every attack was blocked");
                break;
            case SparringDummy.Mode.Dodge:
                Assert.True(dodges >= 5, $"{dodges} dodges");
                Assert.Equal(0, blocks + dummyAttacks);
                break;
            case SparringDummy.Mode.FightBack:
                Assert.True(dummyAttacks >= 3, $"{dummyAttacks} attacks");
                Assert.True(Player.Health < 100f);
                break;
        }
    }

    [Fact]
    public void The_dummy_repeats_what_the_player_recorded_and_health_resets_with_one_key()
    {
        // Recording: the keys steer the dummy (it punches twice); the player's fighter stands still.
        RunTo(1.6);
        keys.Tap(1.7, PracticeKeys.Record);
        Attacks(2.0, 2.9, 0.45);
        keys.Tap(3.2, PracticeKeys.Record);
        RunTo(1.9);
        // Read at 1.9 s, with recording on and before the first punch at 2.0 s, to show later that
        // those punches did not reach the player's fighter.
        int playerPunches = Player.PlayerPunchNumber;
        Assert.True(Dummy.Recording);
        RunTo(3.1);
        Assert.Equal(playerPunches, Player.PlayerPunchNumber);
        Assert.Equal((0f, 0f, false), (Player.Speed, Player.Dir, Player.Punch));
        Assert.Equal(2, Dummy.Stats.PlayerPunchNumber);
        int steps = Dummy.RecordedSteps;
        RunTo(3.3);
        Assert.False(Dummy.Recording);
        Assert.Equal(SparringDummy.Mode.Playback, Dummy.Current);
        // The count was read at 3.1 s, 1.4 s into the recording. That is 70 physics steps of 0.02
        // s; counting rendered frames instead would give 84 and fall outside the range.
        Assert.InRange(steps, 60, 80);

        // Played back in a loop, the recording's punches come again and land on the player.
        int attacks = 0;
        bool was = false;
        for (int f = 0; f < 300; f++)
        {
            game.Host.Step();
            bool now = MoveTable.Playing(Dummy.Stats.anim.GetCurrentStateInfo(0)) != null;
            if (now && !was) attacks++;
            was = now;
        }
        // The loop plays 5 s of a recording about 1.5 s long with two punches in it, so roughly
        // six are due and four leave room for the ends.
        Assert.True(attacks >= 4, $"{attacks} attacks in playback");
        Assert.True(Player.Health < 100f);

        // The loop ended at about 8.3 s, so this press still lies ahead of the game.
        keys.Tap(8.5, PracticeKeys.ResetHealth);
        RunTo(8.6);
        Assert.Equal(100f, Player.Health);
        Assert.Equal(Dummy.FullHealth, Dummy.Stats.Health);
    }

    [Fact]
    public void Slow_motion_and_frame_steps_run_the_game_at_the_chosen_speed()
    {
        var time = game.World.Time;
        // The speed key goes from full to half to quarter and back to full. The third press comes
        // during the freeze, so its effect shows only once the freeze is lifted.
        keys.Tap(0.5, PracticeKeys.Speed).Tap(1.0, PracticeKeys.Speed).Tap(1.5, PracticeKeys.Freeze)
            .Tap(2.0, PracticeKeys.StepFrame).Tap(2.5, PracticeKeys.Speed).Tap(3.0, PracticeKeys.Freeze);
        var scales = new List<(double At, float Scale, bool Frozen)>();
        double scaledBefore = 0;
        for (int f = 0; f < 200; f++)
        {
            game.Host.Step();
            // Samples are stamped with unscaled time, because the scaled clock stands still during
            // the freeze and could not tell them apart.
            scales.Add((time.UnscaledTime, time.TimeScale, Clock.Frozen));
            if (f == 119) scaledBefore = time.TimeSinceStart;
            // Frame 119 ends at 2.0 s, just as the step key goes down. Six frames later game time
            // has grown by a single frame at quarter speed, 1/240 s, although the key was held for
            // longer than one frame.
            if (f == 125) Assert.Equal(scaledBefore + 0.25f / 60f, time.TimeSinceStart, 6);
        }
        float At(double t) => scales.First(s => s.At >= t).Scale;
        Assert.Equal(1f, At(0.3));
        Assert.Equal(0.5f, At(0.7));
        Assert.Equal(0.25f, At(1.2));
        Assert.Equal(0f, At(1.7));
        Assert.Equal(0f, At(2.2));
        Assert.True(scales.First(s => s.At >= 2.2).Frozen);
        // The speed changes under the freeze and is the one the game resumes at.
        Assert.Equal(1f, At(3.2));
    }
}
