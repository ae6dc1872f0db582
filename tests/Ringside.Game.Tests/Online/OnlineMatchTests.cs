using System.Globalization;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Online;
using Ringside.Game.Tests.Fixtures;
using Ringside.Net;

namespace Ringside.Game.Tests.Online;

/// <summary>Two game devices meet in a room, fight to a knock-out and leave, frame by frame, over loopback UDP and in lock-step in memory.</summary>
public sealed class OnlineMatchTests
{
    [Theory]
    [InlineData(Link.Udp)]
    [InlineData(Link.Memory)]
    [InlineData(Link.LossyMemory)]
    public void Two_players_meet_fight_to_a_knock_out_and_both_leave_for_the_first_scene(Link link)
    {
        using var room = new OnlineRoom(link);
        var first = room.Join(seed: 1);
        room.Until(() => first.Client.InRoom && first.Net.NetUI.ActiveSelf, "the first player waits in its own room");
        Assert.Matches("^SecuredRoom[0-9]+$", first.Client.CurrentRoom.Name);
        foreach (var line in new[] { "Connecting To Relay Server", "Joined Lobby", "Joining to random room has failed!, Creating new room...", "Joined Room" })
            Assert.True(first.Logged(line), line);
        Assert.False(first.Director.Enabled);
        Assert.False(first.Net.GameUI.ActiveSelf);
        // The master's fighter is its own from the moment it opens the room.
        room.Until(() => first.HostPlayer.GetComponent<RoomView>().IsMine, "the master owns its fighter while it waits");

        // Inverted as an opponent's controls may be, so the spawn's clearing shows.
        first.Stats(first.ClientPlayer).InvertedControl = true;
        var second = room.Join(seed: 2);
        second.Game.World.Prefs.SetInt(StoredKeys.SelectedFighter.Name, 4);
        second.Host.Step();
        second.Stats(second.ClientPlayer).InvertedControl = true;
        // Each device spawns in the very frame its own room list first shows two players.
        void SpawnedWithTwo()
        {
            foreach (var d in new[] { first, second })
                if (d.InOnlineScene && d.Client.PlayerList.Count == 2 && !d.Director.MatchStarted) Assert.Fail("two players listed but no spawn in that frame");
        }
        room.Until(() => first.Director.Enabled && second.Director.Enabled, "both devices spawn", check: SpawnedWithTwo);
        Assert.False(second.Logged("Joining to random room has failed!, Creating new room..."));
        Assert.Equal(first.Client.CurrentRoom.Name, second.Client.CurrentRoom.Name);
        Assert.True(first.Client.IsMasterClient);

        room.Until(() => second.ClientPlayer.GetComponent<RoomView>().IsMine
            && first.ClientPlayer.Name == GlobalNetworkControl.Nickname && second.HostPlayer.Name == GlobalNetworkControl.Nickname,
            "the master hands the second fighter over and the names arrive");
        foreach (var d in new[] { first, second })
        {
            Assert.Equal(first.Client.LocalActorNumber, d.HostPlayer.GetComponent<RoomView>().View.OwnerActor);
            Assert.Equal(second.Client.LocalActorNumber, d.ClientPlayer.GetComponent<RoomView>().View.OwnerActor);
            Assert.Equal(MovementSync.Rate, d.Client.SendRate);
            Assert.Equal(MovementSync.Rate, d.Client.SerializationRate);
            Assert.False(d.Net.NetUI.ActiveSelf);
            Assert.True(d.Net.GameUI.ActiveSelf);
            // Each device's own fighter stands left on its screen under its own chosen name, the opponent right under its player's.
            var names = d.Director.Names;
            Roster.TryGetBannerName(d == first ? 0 : 4, out var own);
            room.Until(() => names.Player2NameUI2.Content == "PLAYER NAME", "the opponent's name shows");
            Assert.Equal(own.ToUpperInvariant(), names.Player1NameUI2.Content);
            Assert.Equal(own, names.StatsPlayerText.Content);
            Assert.Equal(GlobalNetworkControl.Nickname, names.StatsPlayer2Text.Content);
            Assert.Equal(User_Stats.ID.player, d.Stats(d.Own).idtype);
        }
        Assert.Same(first.HostPlayer, first.Director.LocalPlayer);
        Assert.Same(first.ClientPlayer, first.Director.Enemy);
        Assert.Same(second.ClientPlayer, second.Director.LocalPlayer);
        Assert.Same(second.HostPlayer, second.Director.Enemy);
        Assert.True(first.Stats(first.ClientPlayer).InvertedControl);
        Assert.False(second.Stats(second.ClientPlayer).InvertedControl);
        Assert.False(first.Client.CurrentRoom.IsOpen);
        Assert.False(first.Client.CurrentRoom.IsVisible);

        // The countdown runs into the round on both devices, labelled as the only round.
        Assert.Equal("3:0", first.Director.Clock.Timer.Content);
        room.UntilFighting(first, second);
        Assert.Equal("1", first.Director.Round.RoundNumber.Content);
        Assert.Equal("1", second.Director.Round.RoundNumber.Content);

        // Warm frames of a running online match allocate nothing on the game's thread but the clock text and the master's
        // word on the clock, once a second each.
        room.Frames(60);
        long spent = FrameGarbage.Steady(59, () => room.Frames(1));
        Assert.True(spent < 4096, $"{spent} bytes over 59 frames");

        var third = room.Raw();
        bool refused = false;
        third.JoinRandomFailed += (_, _) => refused = true;
        third.JoinRandomRoom();
        room.Until(() => refused || third.InRoom, "the third player's random join is answered");
        Assert.False(third.InRoom);

        // The joiner steps in: its fighter's requests drive its animator alike on both devices (with the scene's
        // uninverted controls; an inverted copy on the master's device would step the other way).
        first.Stats(first.ClientPlayer).InvertedControl = false;
        var joinerKeys = new Fixtures.LiveInput();
        second.Host.Script(joinerKeys);
        joinerKeys.Hold(Key.RightArrow);
        static float Forward(Device d) => d.ClientPlayer.GetComponent<Animator>().GetFloat("Y");
        room.Until(() => Forward(second) > 0.5f && Forward(first) > 0.5f, "both devices animate the joiner's fighter stepping forward");
        joinerKeys.Release(Key.RightArrow);
        room.Until(() => Forward(second) == 0f && Forward(first) == 0f, "and both stop it");

        // The master's fighter steps up to the other's mark; its pose reaches the other device.
        first.HostPlayer.Transform.Position = first.ClientPlayer.Transform.Position - new Vector3(0.6f, 0f, 0f);
        room.Until(() => Vector3.Distance(second.HostPlayer.Transform.Position, first.HostPlayer.Transform.Position) < 0.2f, "the pose arrives");

        // The master punches until the joiner's fighter, worn down already, is down: each hit is charged once, on the device
        // that owns the fighter, and the other shows the same health.
        var keys = new Fixtures.LiveInput();
        first.Host.Script(keys);
        var victim = second.Stats(second.ClientPlayer);
        var copy = first.Stats(first.ClientPlayer);
        var victimView = second.ClientPlayer.GetComponent<RoomView>();
        victim.Health = 14f;
        room.Until(() => copy.Health == victim.Health, "the worn-down health shows on the master's device");
        for (int punch = 0; punch < 20 && victim.Health > 0f; punch++)
        {
            keys.Hold(Key.J);
            room.Frames(1);
            keys.Release(Key.J);
            room.Frames(50);
            room.Until(() => copy.Health == victim.Health, "the victim's health shows on the attacker's device");
            Assert.Equal(100f, second.Stats(second.HostPlayer).Health);
        }
        Assert.True(victim.Health <= 0f, "the joiner's fighter went down");
        Assert.Equal(0, victimView.HitsUnanswered);

        room.Until(() => first.Net.Outcome.Shown && second.Net.Outcome.Shown, "both end screens show the result");
        Assert.True(first.Director.Finish.playerwon);
        Assert.False(second.Director.Finish.playerwon);
        Assert.True(first.Net.Outcome.Won && first.Net.Outcome.ByKnockOut);
        Assert.True(!second.Net.Outcome.Won && second.Net.Outcome.ByKnockOut);
        // Each end screen says who won, how, and both players' counts, its own on the left.
        foreach (var (d, other, result) in new[] { (first, second, EndScreen.WinText), (second, first, EndScreen.LoseText) })
        {
            var screen = d.Director.Screen;
            Assert.True(screen.Showing);
            Assert.Equal(result, screen.ResultText.Content);
            Assert.Equal(EndScreen.KnockOutText, screen.MethodText.Content);
            Assert.Equal(d.Stats(d.Own).PlayerPunchNumber.ToString(CultureInfo.InvariantCulture), screen.PlayerPunchText.Content);
            Assert.Equal(other.Stats(other.Own).PlayerPunchNumber.ToString(CultureInfo.InvariantCulture), screen.EnemyPunchText.Content);
            Assert.Equal(other.Stats(other.Own).PlayerKickNumber.ToString(CultureInfo.InvariantCulture), screen.EnemyKickText.Content);
        }
        Assert.Empty(first.Faults());
        Assert.Empty(second.Faults());

        // Both leave the room for the first scene.
        first.Click("LEAVE Button");
        second.Click("LEAVE Button");
        room.Until(() => !first.InOnlineScene && !second.InOnlineScene, "both leave the online scene");
        Assert.Equal(0, first.World.Scenes.CurrentIndex);
        Assert.Equal(0, second.World.Scenes.CurrentIndex);
        // The leaving devices' last words are still on their way over a slow link.
        room.Until(() => room.Server.Stats.Rooms == 0, "the server closes the room");
    }

    [Theory]
    [InlineData(Link.LossyMemory, 1)]
    [InlineData(Link.LossyMemory, 7)]
    [InlineData(Link.HarshMemory, 3)]
    public void A_whole_self_playing_match_runs_in_step_on_both_devices_and_both_agree_on_the_hits_and_the_winner(Link link, int seed)
    {
        using var room = new OnlineRoom(link);
        var (first, second) = room.Pair(seed, autoplay: true);
        var devices = new[] { first, second };
        var sent = new Dictionary<Device, int> { [first] = 0, [second] = 0 };
        foreach (var d in devices)
            d.Client.RpcReceived += call => { if (call.Method is "TakeDamage" or "TakeStamina" && call.Sender == d.Client.LocalActorNumber) sent[d]++; };
        float roundTrip = MathF.Max(first.Client.RoundTripTime, second.Client.RoundTripTime) / 1000f;

        // Both clocks run as one while both rounds run, within one round trip.
        float worst = 0f;
        room.Until(() => first.Net.Outcome.Shown && second.Net.Outcome.Shown, "the match ends on both devices", maxFrames: 12000, check: () =>
        {
            if (devices.All(d => d.Director.Round.RoundStarted && !d.Net.Outcome.Ended))
                worst = MathF.Max(worst, MathF.Abs(first.Net.Clock.SecondsLeft - second.Net.Clock.SecondsLeft));
        });
        Assert.InRange(worst, 0f, roundTrip);

        foreach (var d in devices)
        {
            Assert.Equal("PLAYER NAME", d.Director.Names.Player2NameUI2.Content);
            Assert.EndsWith("(AI)", d.Director.Names.Player1NameUI.Content, StringComparison.Ordinal);
            Assert.Empty(d.Faults());
        }
        // Every hit one device sent was charged on the other, but those that arrived after the other's match had ended.
        foreach (var (attacker, victim) in new[] { (first, second), (second, first) })
        {
            var view = victim.Own.GetComponent<RoomView>();
            Assert.Equal(sent[attacker], view.HitsTaken + view.HitsAfterEnd + view.HitsUnanswered);
            if (link == Link.LossyMemory) Assert.Equal(0, view.HitsUnanswered);
            // The attacker's device shows the health the victim's owner charged.
            Assert.Equal(victim.Stats(victim.Own).Health, attacker.Stats(attacker.Opponent).Health);
        }

        // One winner, by the same way, on both; their counts crossed over.
        var a = first.Net.Outcome;
        var b = second.Net.Outcome;
        Assert.Equal(a.ByKnockOut, b.ByKnockOut);
        if (a.ByKnockOut) Assert.NotEqual(a.Won, b.Won);
        else Assert.False(a.Won && b.Won);
        Assert.Equal(first.Stats(first.Own).PlayerPunchNumber, b.Theirs.Value.Punches);
        Assert.Equal(second.Stats(second.Own).PlayerKickNumber, a.Theirs.Value.Kicks);
    }

    [Fact]
    public void In_lock_step_over_a_lossy_link_the_same_seeds_play_the_same_match_frame_for_frame()
    {
        // Where both fighters stand on both devices, frame by frame.
        static List<(Vector3, Vector3, Vector3, Vector3)> Play()
        {
            using var room = new OnlineRoom(Link.LossyMemory);
            var (first, second) = room.Pair();
            var keys = new Fixtures.LiveInput().Hold(Key.RightArrow);
            second.Host.Script(keys);
            var trace = new List<(Vector3, Vector3, Vector3, Vector3)>();
            for (int frame = 0; frame < 600; frame++)
            {
                if (frame == 450) keys.Release(Key.RightArrow).Hold(Key.UpArrow);
                room.Frames(1);
                trace.Add((first.HostPlayer.Transform.Position, first.ClientPlayer.Transform.Position,
                    second.HostPlayer.Transform.Position, second.ClientPlayer.Transform.Position));
            }
            return trace;
        }

        var once = Play();
        Assert.Equal(once, Play());
        // The joiner's fighter did move, on its own device and on the other.
        Assert.NotEqual(once[0].Item4, once[^1].Item4);
        Assert.NotEqual(once[0].Item2, once[^1].Item2);
    }
}
