/*
 * Loads the real scenes and checks that the objects other code looks up are present, linked and in
 * the right starting state. The wiring tests inspect a scene straight after Host.Load, while the
 * tests of behaviour go through SceneHost.Load or run on for some time. FighterComplete holds the
 * component list shared by the player's fighters and the opponent. Most tests start from the
 * director, found by its tag, and follow its references to line-up, interface, cameras and
 * entrance. Preferences that steer a scene are set before it loads.
 */
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Scenes;

/// <summary>Every fight scene and the practice arena carry what the director, the rig and the entrance reach for.</summary>
public class SceneIntegrityTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, LevelTable.Count));

    [Fact]
    public void The_build_list_holds_the_nine_levels_and_the_practice_arena_by_their_exact_names()
    {
        var names = BuildList.Create().Select(e => e.Name).ToList();
        for (int n = 1; n <= 9; n++) Assert.Contains("Level " + n, names);
        Assert.Contains("Practice Arena", names);
        // Scenes are loaded by name, so a name used twice would be ambiguous.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_scene_is_wired_for_the_director(int n)
    {
        var h = new SceneHost();
        // No step follows, so the values below are those the scene was built with, before a frame
        // could change them.
        h.Host.Load("Level " + n);
        var d = h.Scene.FindWithTag(HitReaction.DirectorTag).GetComponent<FKManage>();
        // Levels are numbered from 1 and the table from 0.
        var level = LevelTable.Levels[n - 1];

        Assert.Equal(FKManage.StateType.Fight, d.gamestate);
        Assert.Equal((3, 1, 5f), (d.Round.NumberOfRounds, d.Clock.PerRoundTime, d.Round.WaitTimer));
        // For Level 4 this expects unlockvalue 4 and levelpassed 3.
        Assert.Equal((n, n - 1), (d.Outcome.unlockvalue, d.Outcome.levelpassed));
        Assert.True(d.MatchStarted && d.Shots.CinemeticStart && d.IntroAct && d.Bump.FriendlyStart && d.OfflineReward);
        Assert.False(d.OnlineReward);
        Assert.Empty(d.Names.RandomPlayerName);
        // The expected banner comes from the roster by the level's opponent, so a change of
        // opponent in the table needs no change here.
        Assert.True(Roster.TryGetBannerName(level.Opponent, out var opponentName));
        Assert.Equal(opponentName, d.Names.Player2Name);
        Assert.Equal(FKManage.ControlSetUp.Keyboard, d.Controls.ControlScheme);
        Assert.NotNull(d.Stage.matchads);
        Assert.NotNull(d.Stage.StartingBell);

        Assert.Equal(Roster.Count, d.Lineup.Fighters.Length);
        foreach (var root in d.Lineup.Fighters)
        {
            // The whole roster is in the scene but switched off; the fighter chosen for the match
            // is one of these.
            Assert.False(root.ActiveSelf);
            // The body is found by position, as the third child of its root. A child inserted
            // ahead of it would break this and the other lookups by index.
            var body = root.Transform.GetChild(2).GameObject;
            var stats = body.GetComponent<User_Stats>();
            Assert.Equal(User_Stats.ID.player, stats.idtype);
            Assert.Same(d.Enemy.Transform, stats.Target);
            FighterComplete(body);
            // The player's fighters carry no AI at this point, unlike the opponent, whose AI is
            // checked below.
            Assert.Null(body.GetComponent<AIControlInput>());
        }

        var enemy = d.Enemy.GetComponent<User_Stats>();
        // The line-up keeps its own reference to the opponent's stats; it has to be the same
        // component, or the two would describe different fighters.
        Assert.Same(enemy, d.Lineup.enemyuserstats);
        Assert.Equal(User_Stats.ID.enemy, enemy.idtype);
        FighterComplete(d.Enemy);
        var ai = d.Enemy.GetComponent<AIControlInput>();
        // The row is expected unscaled here; the difficulty test below covers the scaled ones.
        Assert.Equal(level.Ai, ai.Tuning);

        Assert.All(new object[] { d.Names.Player1NameBanner, d.Names.Player2NameBanner, d.Names.Player1NameUI, d.Names.Player2NameUI, d.Names.Player1NameUI2, d.Names.Player2NameUI2,
            d.Clock.Timer, d.Round.RoundNumber, d.Screen.PlayerPunchText, d.Screen.PlayerKickText, d.Screen.EnemyPunchText, d.Screen.EnemyKickText, d.Names.StatsPlayerText, d.Names.StatsPlayer2Text }, Assert.NotNull);
        Assert.All(new[] { d.Bars.StaminaBar, d.Bars.EnemySBar, d.Bars.HealthBar, d.Bars.EnemyHBar }, Assert.NotNull);
        Assert.All(new[] { d.KnockOut.EndScreenUI, d.Round.RoundUI, d.Screen.GameOverUI, d.Stage.GameScreenUI, d.Controls.ControlSchemeOBJ, d.Controls.MobileControlOBJ }, Assert.NotNull);
        // These three have to start hidden. Other tests take an active GameOverUI as the sign that
        // the match is over.
        Assert.All(new[] { d.KnockOut.EndScreenUI, d.Round.RoundUI, d.Screen.GameOverUI }, s => Assert.False(s.ActiveSelf));
        Assert.All(new object[] { d.Stage.CameraScript, d.Opening.CamStore, d.Opening.StartUpRot, d.Opening.GameRot, d.Bump.fistTarget1, d.Bump.fistTarget2,
            d.Stage.CameraScript.GameCamera, d.Stage.CameraScript.MainCamHolder, d.Stage.CameraScript.camerarig }, Assert.NotNull);

        var e = (EntranceAnimation)d.Stage.entrancemanager;
        // The entrance must point back to this director, opponent and fight camera, since it hands
        // over to the same fight.
        Assert.Same(d, e.fkmanage);
        Assert.Same(d.Enemy, e.MainEnemy);
        Assert.Same(d.Stage.CameraScript.GameObject, e.FightCam);
        // The walk-in has its own set of figures, one for each roster entry, apart from the
        // line-up's fighters.
        Assert.Equal(Roster.Count, e.Players.Length);
        Assert.All(e.Players, p => Assert.NotNull(p.GetComponent<NavMeshAgent>()));
        Assert.All(e.Players, p => Assert.NotNull(p.Transform.GetChild(2).GameObject.GetComponent<Animator>()));
        // In the entrance the opponent's body is the second child, whereas the players' bodies are
        // the third.
        var entranceOpponent = e.Enemy.Transform.GetChild(1).GameObject;
        Assert.NotNull(entranceOpponent.GetComponent<NavMeshAgent>());
        Assert.NotNull(entranceOpponent.GetComponent<Rigidbody>());
        Assert.All(new object[] { e.GameUI, e.videoScreen, e.videoplayer, e.videoplayer.Clip, e.fadeanim.GetComponent<Animator>(), e.EntranceCam,
            e.Glide.target, e.Glide.target2, e.Glide.target3, e.Glide.target4, e.waypointtarget, e.waypointtarget2 }, Assert.NotNull);
        Assert.NotEmpty(h.Scene.All<CrowdState>());
        Assert.NotEmpty(h.Scene.All<AIMove>());
    }

    // The parts of a fighter that the director, the rig, the hit resolution and the fist bump reach for.
    static void FighterComplete(GameObject body)
    {
        var stats = body.GetComponent<User_Stats>();
        Assert.NotNull(stats);
        Assert.NotNull(body.GetComponent<HitReaction>());
        // An Animator without a controller plays nothing, so the component alone is not enough.
        Assert.NotNull(body.GetComponent<Animator>().Controller);
        Assert.NotNull(body.GetComponent<Rigidbody>());
        Assert.NotNull(body.GetComponent<CharacterController>());
        Assert.NotNull(body.GetComponent<User_StateModifier>().Puppet);
        Assert.NotNull(body.GetComponent<AudioControl>());
        Assert.NotNull(body.GetComponent<IKControl>());
        Assert.All(new object[] { stats.CineTracker, stats.CameraTracker, stats.UserCam, stats.Hurt.particle, stats.Hurt.playerbody, stats.Hurt.enemybody }, Assert.NotNull);
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Hard)]
    public void A_fight_scene_gives_its_opponent_its_levels_row_at_the_chosen_difficulty(Difficulty difficulty)
    {
        var dir = Directory.CreateTempSubdirectory("ringside-difficulty-").FullName;
        try
        {
            // The difficulty travels through a real preferences file: it is saved first, then the
            // game boots from the same path.
            var prefs = Path.Combine(dir, "prefs.json");
            var settings = GameSettings.Load(prefs, new Log());
            settings.Difficulty = difficulty;
            settings.Save();
            // Declared inside the try block, so the game is disposed before the finally block
            // deletes the folder that holds its preferences.
            using var game = Fixtures.Booted.Game(new Ringside.Game.Boot.GameOptions { PreferencesPath = prefs });
            game.Host.Load("Level 4").Step();
            var ai = game.World.Scene.FindWithTag(HitReaction.DirectorTag).GetComponent<FKManage>().Enemy.GetComponent<AIControlInput>();
            // Index 3 is the row of Level 4.
            Assert.Equal(AiLadder.Levels[3].Scaled(difficulty), ai.Tuning);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("Level 1", false)]
    [InlineData("Level 7", true)]
    [InlineData("Practice Arena", false)]
    public void Nothing_in_the_fight_interface_covers_the_corner_kept_for_the_pause_button(string sceneName, bool touch)
    {
        var h = new SceneHost(new SceneOptions(Touch: touch));
        h.World.Prefs.SetInt(StoredKeys.Entrancenumber.Name, 2);
        h.Load(sceneName);
        h.Host.Step();
        var spot = FightHud.PauseSpot;
        // The fight interface and the walk-in's overlays; the pause button itself belongs in the corner.
        var hud = h.Director.Stage.GameScreenUI.Transform.Parent;
        // A scene without an entrance has no such canvas; the null is allowed for in the filter
        // below.
        var overlays = h.Scene.Find("Entrance Canvas")?.Transform;
        var shown = h.Scene.All<Graphic>().Where(g => g.IsActiveAndEnabled
            && (g.Transform.IsChildOf(hud) || (overlays != null && g.Transform.IsChildOf(overlays)))).ToList();
        // Without this, an interface that failed to appear would pass the loop unchecked.
        Assert.NotEmpty(shown);
        foreach (var g in shown)
        {
            var r = g.Rect;
            // X and Y are the spot's near corner, Z its width and W its height. The comparisons
            // are strict, so edges that only touch do not count: with a spot from 10 to 30, a
            // graphic starting at 30 is clear of it.
            bool overlaps = r.X < spot.X + spot.Z && spot.X < r.X + r.Width && r.Y < spot.Y + spot.W && spot.Y < r.Y + r.Height;
            // Full-screen shades are hidden during play, and the fade curtain waits above the screen.
            Assert.False(overlaps, $"{g.GameObject.Name} at {r} covers the pause corner");
        }
    }

    [Theory]
    [InlineData("Level 1")]
    [InlineData("Practice Arena")]
    public void Quitting_the_game_in_a_fight_scene_clears_the_match_keys_without_a_fault(string sceneName)
    {
        var h = new SceneHost();
        // The key is given a value first, so its absence at the end shows that quitting removed
        // it.
        h.World.Prefs.SetInt(StoredKeys.Rounds.Name, 2);
        h.Load(sceneName);
        h.Host.Run(1);
        h.World.Shutdown();
        Assert.False(h.World.Prefs.HasKey(StoredKeys.Rounds.Name));
        // The quit handler ends by offering an ad, so a scene without its ads controller faults here.
        Assert.Empty(h.Faults());
    }

    [Fact]
    public void The_practice_arena_puts_the_chosen_fighter_against_a_sparring_dummy_whose_AI_waits_for_its_fight_back_mode()
    {
        var h = new SceneHost();
        h.Host.Load(PracticeArena.Name);
        var d = h.Scene.FindWithTag(HitReaction.DirectorTag).GetComponent<FKManage>();
        Assert.Equal(FKManage.StateType.Practise, d.gamestate);
        // The practice director is already running after the load, with no entrance to wait for.
        Assert.True(d.Enabled);
        Assert.Equal(Roster.Count, d.Lineup.Players.Length);
        var dummy = d.Enemy;
        Assert.NotNull(dummy.GetComponent<User_Stats>());
        Assert.NotNull(dummy.GetComponent<HitReaction>());
        Assert.False(dummy.GetComponent<AIControlInput>().Enabled);
        // The arena's fighters are in Lineup.Players, where the levels use Lineup.Fighters. Each
        // must aim at the dummy, whichever is chosen.
        foreach (var root in d.Lineup.Players)
            Assert.Same(dummy.Transform, root.Transform.GetChild(2).GameObject.GetComponent<User_Stats>().Target);
        Assert.Empty(h.Scene.All<EntranceAnimation>());
    }

    [Fact]
    public void In_the_practice_arena_the_fighters_hits_land_on_the_dummy()
    {
        var h = new SceneHost(new SceneOptions(Autoplay: true));
        // The arena takes its fighter from SelectedPlayer; index 6 is then looked up in
        // Lineup.Players below.
        h.World.Prefs.SetInt(StoredKeys.SelectedPlayer.Name, 6);
        h.Load(PracticeArena.Name);
        var d = h.Director;
        Assert.Same(d.Lineup.Players[6].Transform.GetChild(2).GameObject, d.LocalPlayer);
        h.Host.Run(20);
        var dummy = d.Enemy.GetComponent<User_Stats>();
        Assert.True(dummy.Health < 380f, $"dummy health {dummy.Health}");
        // The dummy's lost health and the player's count are checked together, so the damage is
        // tied to punches that were credited to the player.
        Assert.True(d.LocalPlayer.GetComponent<User_Stats>().PlayerPunchNumber > 0);
        // Exact equality holds only if the bar was written from the fighter's current health by
        // the end of the last frame.
        Assert.Equal(d.LocalPlayer.GetComponent<User_Stats>().Health, d.Bars.HealthBar.Value);
        Assert.Contains("Practise Mode", h.GameLines());
        Assert.Empty(h.Faults());
    }

    [Fact]
    public void The_touch_option_builds_the_fight_with_the_on_screen_controls_and_shows_them()
    {
        var h = new SceneHost(new SceneOptions(Touch: true));
        h.World.Prefs.SetInt(StoredKeys.Entrancenumber.Name, 2);
        h.Load("Level 3");
        var d = h.Director;
        Assert.Equal(FKManage.ControlSetUp.Mobile, d.Controls.ControlScheme);
        // The scheme can be read after the one step in Load; which controls are visible is checked
        // a frame later.
        h.Host.Step();
        Assert.True(d.Controls.MobileControlOBJ.ActiveSelf);
        Assert.False(d.Controls.ControlSchemeOBJ.ActiveSelf);
        Assert.False(d.LocalPlayer.GetComponent<User_Stats>().SetInput);
        Assert.NotNull(Ringside.Game.Controls.LeftAndroidController.LeftController(h.World));
        Assert.Empty(h.Faults());
    }
}
