/*
 * Takes the server or the opponent away from an online game at different moments and checks the
 * sentence shown, the match result and the way back to the main menu. An OnlineRoom steps the
 * devices and the server in lock-step over an in-memory network, so waits are counted in frames,
 * not in real time. Tests bring the devices to a phase, remove something, wait for the notice or
 * the scene change, then assert. Press and Leave supply the player's way out.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Frontend;
using Ringside.Game.Match;
using Ringside.Game.Online;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Online;

/// <summary>Whatever goes away, and whenever, the player reads a plain sentence and has a way back to the main menu.</summary>
public sealed class OnlineLeavingTests
{
    public enum Phase { Waiting, Fighting, EndScreen }

    public enum Gone { OtherPlayer, Server }

    public enum WayOut { Button, Escape }

    [Fact]
    public void With_no_server_the_player_reads_that_it_cannot_be_reached_and_the_state_is_debug_text()
    {
        // The room's server does run, but the device is given another address below, so its
        // connection attempt goes unanswered.
        using var room = new OnlineRoom(Link.Memory);
        var game = room.Join(seed: 5, address: "127.0.0.1:9");
        room.Frames(3);
        Assert.Equal(OnlineNotice.Connecting("127.0.0.1:9"), game.Notice);
        Assert.False(game.Net.Notice.WayOut.GameObject.ActiveSelf);
        // A frame moves network time by 1/60 s, so 900 frames allow 15 simulated seconds for
        // giving up.
        room.Until(() => game.Net.Notice.Final, "the connection gives up", maxFrames: 900);
        Assert.Equal("Can't reach the server at 127.0.0.1:9", game.Notice);
        Assert.True(game.Net.Notice.WayOut.GameObject.ActiveSelf);
        Assert.Same(game.Net.Notice.WayOut.GameObject, EventSystem.Find(game.World).CurrentSelected);

        // The connection's own state is for the debug overlay only.
        room.Frames(1);
        Assert.Empty(game.World.Gui.Labels);
        game.World.Application.DebugOverlay = true;
        room.Frames(1);
        Assert.Equal(["State: Disconnected", "Total Player Count: 0", "Ping: 0"], game.World.Gui.Labels.Select(l => l.Text));
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), game.World.Gui.Labels[0].Color);

        Leave(room, game, WayOut.Escape);
    }

    [Theory]
    [InlineData(Phase.Waiting, Gone.Server, WayOut.Button)]
    [InlineData(Phase.Fighting, Gone.OtherPlayer, WayOut.Escape)]
    [InlineData(Phase.Fighting, Gone.Server, WayOut.Button)]
    [InlineData(Phase.EndScreen, Gone.OtherPlayer, WayOut.Button)]
    [InlineData(Phase.EndScreen, Gone.Server, WayOut.Escape)]
    public void What_goes_away_at_any_phase_leaves_the_player_a_plain_sentence_and_a_way_out(Phase phase, Gone gone, WayOut way)
    {
        using var room = new OnlineRoom(Link.LossyMemory);
        // The other device stays null while waiting, because the player is alone in the room. Only
        // the server can go in that phase: a row pairing Waiting with OtherPlayer would pass null
        // to Drop.
        Device player, other = null;
        if (phase == Phase.Waiting)
        {
            player = room.Join(seed: 1);
            room.Until(() => player.Client.InRoom && player.Net.NetUI.ActiveSelf, "waiting for an opponent");
        }
        else
        {
            (player, other) = room.Pair();
            room.UntilFighting(player, other);
            if (phase == Phase.EndScreen)
            {
                // Health is emptied on the device that owns the fighter, and the result has to
                // travel to the other. Waiting for both end screens keeps the later departure from
                // counting as a walk-out during the fight.
                other.Stats(other.Own).Health = 0f;
                room.Until(() => player.Net.Outcome.Shown && other.Net.Outcome.Shown, "both end screens show");
            }
        }

        // The room goes on polling the disposed server every frame and disposes it again at the
        // end, so RoomServer must tolerate both. A dropped device leaves the room's list and is
        // not stepped again.
        if (gone == Gone.Server) room.Server.Dispose();
        else room.Drop(other);
        room.Until(() => player.Net.Notice.Final, "the player is told", maxFrames: 600);
        Assert.Equal(gone == Gone.Server ? OnlineNotice.ConnectionLost : OnlineNotice.OtherPlayerLeft, player.Notice);
        Assert.Empty(player.Faults());
        // An opponent who walks out of a fight loses it.
        if (phase == Phase.Fighting && gone == Gone.OtherPlayer)
        {
            // The notice can be final before the end screen is up, so the result needs its own
            // wait.
            room.Until(() => player.Net.Outcome.Shown, "the end screen shows");
            Assert.True(player.Net.Outcome.Won);
            var screen = player.Director.Screen;
            Assert.Equal((EndScreen.WinText, EndScreen.OpponentLeftText), (screen.ResultText.Content, screen.MethodText.Content));
            Assert.Equal(EndScreen.UnknownCount, screen.EnemyPunchText.Content);
            Assert.False(player.Net.Outcome.RematchButton.Interactable);
        }

        Leave(room, player, way);
    }

    [Fact]
    public void Escape_twice_in_a_fight_leaves_it_and_the_opponent_wins()
    {
        // Pair makes the first device the room's master, so here the joiner leaves and the master
        // stays.
        using var room = new OnlineRoom(Link.Memory);
        var (first, second) = room.Pair();
        room.UntilFighting(first, second);
        var keys = new LiveInput();
        second.Host.Script(keys);
        Press(room, keys);
        Assert.Equal(OnlineNotice.PressAgainToLeave, second.Notice);
        Assert.True(second.InOnlineScene);
        Press(room, keys);
        room.Until(() => second.World.Scenes.CurrentName == SceneNames.MainMenu, "the leaver reaches the main menu");

        room.Until(() => first.Net.Outcome.Shown, "the one who stayed sees the result");
        Assert.True(first.Net.Outcome.Won);
        Assert.Equal(OnlineNotice.OtherPlayerLeft, first.Notice);
    }

    /// <summary>
    /// The frame after the release matters: without it, two calls in a row would look like one long
    /// hold instead of two presses. The keys must already be scripted into the device's host.
    /// </summary>
    static void Press(OnlineRoom room, LiveInput keys)
    {
        keys.Hold(Key.Escape);
        room.Frames(1);
        keys.Release(Key.Escape);
        room.Frames(1);
    }

    /// <summary>
    /// One Escape press is enough here, unlike in a running fight, as callers come with a final
    /// notice already showing.
    /// </summary>
    static void Leave(OnlineRoom room, Device device, WayOut way)
    {
        if (way == WayOut.Button) device.Click("Main Menu Button");
        else
        {
            var keys = new LiveInput();
            device.Host.Script(keys);
            Press(room, keys);
        }
        room.Until(() => device.World.Scenes.CurrentName == SceneNames.MainMenu, "the way out leads to the main menu");
    }
}
