/*
 * Loads a scene through MatchFixture, plays its first frames and compares what the director left
 * in the names, bars, clock and controls with the values that went in. Preferences are written
 * before Start, because the director reads them as it starts up. Scene values go in through the
 * fixture's fields or its Tweak hook, which are applied as the scene is built. Start only loads
 * the scene, so each test steps or runs the world before it reads a result.
 */
using Ringside.Engine;
using Ringside.Game.Match;

namespace Ringside.Game.Tests.Match;

/// <summary>Start-up per mode, naming and the control scheme, through the first frames of a fight or practice scene.</summary>
public class DirectorStartTests
{
    [Fact]
    public void None_mode_only_reads_the_round_count()
    {
        // The opponent's health is lowered to 40 so that a bar still reading 100 proves that no
        // bar was served.
        var f = new MatchFixture { Mode = FKManage.StateType.None, Tweak = m => m.Enemy.Stats.Health = 40f };
        f.Prefs.SetInt("Rounds", 2);
        f.Start().Step(10);

        Assert.Equal(2, f.Director.Round.NumberOfRounds);
        Assert.All(f.Roster, r => Assert.False(r.ActiveSelf));
        Assert.Equal("", f.Timer.Content);
        Assert.Equal("", f.Names.Player1NameUI.Content);
        Assert.Equal(100f, f.Bars.EnemyHBar.Value);
        Assert.False(f.Director.Controls.ControlSchemeOBJ.ActiveSelf);
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void Practise_mode_takes_the_stored_practice_fighter_and_serves_only_its_bars()
    {
        var f = new MatchFixture { Mode = FKManage.StateType.Practise, Scheme = FKManage.ControlSetUp.Mobile };
        // The two keys hold different indexes, so fighter 6 standing in the arena shows that
        // practice reads SelectedPlayer and not SelectedFighter.
        f.Prefs.SetInt("SelectedPlayer", 6);
        f.Prefs.SetInt("SelectedFighter", 2);
        f.Start().Step(5);

        Assert.True(f.Roster[6].ActiveSelf);
        Assert.Same(f.Player.Body, f.Director.LocalPlayer);
        Assert.Contains("Practise Mode", f.GameLines());
        Assert.Equal("T A N O   B A R A K ", f.Names.Player1NameUI.Content);
        // Health changes between frames, so the 70 can only reach the bar through the next frame's
        // update.
        f.Player.Stats.Health = 70f;
        f.Step();
        Assert.Equal((100f, 70f), (f.Bars.HealthBar.MaxValue, f.Bars.HealthBar.Value));
        // The practice interface has no opponent bars, no banners and no clock for the director to serve.
        Assert.Null(f.Bars.EnemyHBar);
        Assert.Null(f.Names.Player2NameBanner);
        Assert.Null(f.Timer);
        Assert.True(f.Director.Controls.MobileControlOBJ.ActiveSelf);
        Assert.False(f.Player.Stats.SetInput);
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void Fight_mode_with_stored_index_4_names_both_fighters_and_picks_the_random_name_after_naming()
    {
        // The stored index 4 has to win over the scene's fighter 1.
        var f = new MatchFixture { SceneFighter = 1, RandomNames = ["Brute"], OpponentName = "Night Owl" };
        f.Prefs.SetInt("SelectedFighter", 4);
        f.Start().Step();

        var d = f.Director;
        var names = f.Names;
        Assert.True(f.Roster[4].ActiveSelf);
        Assert.Equal(4, d.Lineup.SelectedFighter);
        Assert.Same(f.Roster[4].Transform.GetChild(2).GameObject, d.LocalPlayer);
        Assert.Same(d.LocalPlayer.Transform, f.Enemy.Stats.Target);
        Assert.Equal("TOR HALVARD", names.Player1Name);
        // Each character is followed by a space, the blank between the words included, which gives
        // three blanks there and one at the end.
        Assert.Equal("T O R   H A L V A R D ", names.Player1NameUI.Content);
        Assert.Equal("TOR HALVARD", names.Player1NameUI2.Content);
        Assert.Equal("TOR HALVARD", names.StatsPlayerText.Content);
        Assert.Equal("TOR HALVARD", names.Player1NameBanner.Content);
        // The pick comes after the naming: only the banner shows it.
        Assert.Equal("Brute", names.Player2Name);
        Assert.Equal("Brute", names.Player2NameBanner.Content);
        Assert.Equal("N I G H T   O W L (AI)", names.Player2NameUI.Content);
        Assert.Equal("NIGHT OWL", names.Player2NameUI2.Content);
        Assert.Equal("Night Owl", names.StatsPlayer2Text.Content);
        Assert.Equal("1:0", f.Timer.Content);
        Assert.Equal("1", f.RoundNumber.Content);
        Assert.True(d.Controls.ControlSchemeOBJ.ActiveSelf);
        Assert.False(d.Controls.MobileControlOBJ.ActiveSelf);
        Assert.True(f.Player.Stats.SetInput);
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void A_player_body_with_the_ai_marks_its_spaced_name_only_and_the_bars_show_raw_values()
    {
        var f = new MatchFixture { PlayerHasAi = true };
        f.Start().Step();
        // The bars show raw values on their 0..100 range: nothing clamps them.
        f.Player.Stats.Stamina = 130f;
        f.Enemy.Stats.Health = -20f;
        f.Step();
        var stamina = f.Bars.StaminaBar;
        Assert.Equal((0f, 100f, 130f), (stamina.MinValue, stamina.MaxValue, stamina.Value));
        Assert.Equal(-20f, f.Bars.EnemyHBar.Value);

        Assert.Equal("M A R I S O L (AI)", f.Names.Player1NameUI.Content);
        Assert.Equal("MARISOL", f.Names.Player1NameUI2.Content);
        Assert.Equal("MARISOL", f.Names.Player1NameBanner.Content);
    }

    /// <summary>
    /// The roster holds nine fighters, 0 to 8: index 9 is the first past its end, -1 lies before it
    /// and 1000 is far off.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(-1, false)]
    [InlineData(1000, true)]
    public void A_stored_fighter_off_the_roster_falls_back_to_fighter_0_with_one_warning_and_the_fight_starts(int stored, bool entrance)
    {
        var f = new MatchFixture { NumberOfRounds = 2, PlayEntrance = entrance };
        f.Prefs.SetInt("SelectedFighter", stored);
        f.Start().Step();
        // The director stays disabled during the walk-in, so the countdown is only awaited once it
        // is enabled.
        if (entrance) Assert.True(f.RunUntil(() => f.Director.Enabled, 25));

        Assert.True(f.RunUntil(() => f.Director.Round.RoundStarted, 7));
        // The fixture's Player is null for an index off the roster, so the expected body is taken
        // from fighter 0 directly.
        Assert.Same(f.Roster[0].Transform.GetChild(2).GameObject, f.Director.LocalPlayer);
        Assert.Equal([true, false, false, false, false, false, false, false, false], f.Roster.Select(r => r.ActiveSelf));
        Assert.Equal("2", f.RoundNumber.Content);
        Assert.Equal("MARISOL", f.Names.Player1NameUI2.Content);
        var warning = Assert.Single(f.Host.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("SelectedFighter"));
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.Text);
        // The bad index is overwritten, not just ignored; the default of -1 would show up if the
        // key had been removed.
        Assert.Equal(0, f.Prefs.GetInt("SelectedFighter", -1));
        Assert.Empty(f.Faults());
    }

    /// <summary>
    /// The label is 4 minus the rounds left, so 3 left shows round 1. A count of 5 has no label,
    /// and the scene's text stays.
    /// </summary>
    [Theory]
    [InlineData(3, "1")]
    [InlineData(2, "2")]
    [InlineData(1, "3")]
    [InlineData(5, "scene label")]
    public void Round_label_follows_the_stored_rounds_left(int rounds, string label)
    {
        var f = new MatchFixture { Tweak = m => m.RoundNumber.Content = "scene label" };
        f.Prefs.SetInt("Rounds", rounds);
        f.Start().Step();

        Assert.Equal(label, f.RoundNumber.Content);
    }

    [Fact]
    public void Naming_that_failed_at_start_up_is_retried_once_two_seconds_after_the_match_start()
    {
        Ringside.Engine.Text stats = null;
        // The right-hand side is read before either target is written, so stats keeps the label
        // while the scene loses it, and naming then fails on the missing reference.
        var f = new MatchFixture { Tweak = m => (stats, m.Names.StatsPlayerText) = (m.Names.StatsPlayerText, null) };
        f.Start().Step();
        Assert.Equal("", f.Names.Player1NameUI.Content);

        // The repaired scene reference lets the late naming through; it waits 2 s of game time first.
        f.Names.StatsPlayerText = stats;
        // The first 1.9 s end just before the retry and the further 0.2 s pass it, which pins the
        // delay to about 2 s.
        f.Run(1.9);
        Assert.Equal("", f.Names.Player1NameUI.Content);
        f.Run(0.2);
        Assert.Equal("M A R I S O L ", f.Names.Player1NameUI.Content);
    }
}
