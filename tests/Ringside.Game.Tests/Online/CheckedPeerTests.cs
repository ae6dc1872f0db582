using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Online;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;
using Ringside.Net;

namespace Ringside.Game.Tests.Online;

/// <summary>A game device against a room partner that is not the game: forged calls and foreign streams are dropped, never applied.</summary>
public sealed class CheckedPeerTests
{
    [Theory]
    [InlineData(Link.Udp)]
    [InlineData(Link.LossyMemory)]
    public void Forged_hits_names_and_streams_are_dropped_and_a_persistent_sender_is_ignored(Link link)
    {
        using var room = new OnlineRoom(link);
        var game = room.Join(seed: 3);
        room.Until(() => game.Client.InRoom, "the game opens a room");
        var rogue = room.Raw();
        rogue.SetNickname("Rogue");
        rogue.JoinRandomRoom();
        room.Until(() => game.Director.Enabled && rogue.InRoom, "the game spawns with the rogue in the room");
        var hostView = rogue.RegisterView(OnlineFightScene.HostViewId);
        var clientView = rogue.RegisterView(OnlineFightScene.ClientViewId);
        room.Until(() => game.HostPlayer.GetComponent<RoomView>().IsMine, "the game owns its fighter");
        var hostStats = game.Stats(game.HostPlayer);
        var clientStats = game.Stats(game.ClientPlayer);

        // The game's own fighter is not up for grabs.
        bool refused = false;
        rogue.OwnershipRefused += (view, _) => refused |= view == OnlineFightScene.HostViewId;
        rogue.RequestOwnership(hostView);
        room.Until(() => refused, "the rogue's claim on the game's fighter is refused");
        Assert.True(game.HostPlayer.GetComponent<RoomView>().IsMine);

        // The rogue takes the free fighter, then writes a stream of its own layout for it.
        rogue.RequestOwnership(clientView);
        room.Until(() => game.ClientPlayer.GetComponent<RoomView>().View.OwnerActor == rogue.LocalActorNumber, "the rogue owns the other fighter");
        clientView.AddObserver(new Writer(s => { s.Write(-50f); s.Write(-50f); }, once: true));
        room.Until(() => game.LoggedPart("Dropped control stream of another layout from player 2 on ClientPlayer"), "the foreign layout is dropped");

        // A hit on its own fighter "from" the game's, too much damage, a name for the game's fighter: all dropped.
        rogue.Rpc(clientView, "TakeDamage", RpcTarget.AllBuffered, NetValue.Float(5f));
        rogue.Rpc(hostView, "TakeDamage", RpcTarget.AllBuffered, NetValue.Float(500f));
        rogue.Rpc(hostView, "SetName", RpcTarget.AllBuffered, NetValue.Int(rogue.LocalActorNumber));
        room.Until(() => game.LoggedPart("(sender does not own this fighter)"), "the forged calls are dropped");
        Assert.Contains("Dropped remote call 'TakeDamage' (sender does not own the attacking fighter) from player 2 on ClientPlayer", game.Host.Memory.Entries.Select(e => e.Text));
        Assert.Contains("Dropped remote call 'TakeDamage' (damage out of range) from player 2 on Player Name", game.Host.Memory.Entries.Select(e => e.Text));
        Assert.Equal(100f, hostStats.Health);
        Assert.Equal(GlobalNetworkControl.Nickname, game.HostPlayer.Name);

        // A fair hit from the fighter the rogue owns still lands.
        rogue.Rpc(hostView, "TakeDamage", RpcTarget.AllBuffered, NetValue.Float(5f));
        room.Until(() => hostStats.Health < 100f, "the owner's hit lands");

        for (int i = 0; i < OnlineService.ViolationLimit; i++) rogue.Rpc(hostView, "TakeDamage", RpcTarget.All, NetValue.Float(-1f));
        room.Until(() => game.LoggedPart("Ignoring player 2 from now on"), "the rogue is ignored");
        float health = hostStats.Health;
        rogue.Rpc(hostView, "TakeDamage", RpcTarget.All, NetValue.Float(5f));
        room.Frames(30);
        Assert.Equal(health, hostStats.Health);
        Assert.DoesNotContain(game.Host.Memory.Errors, e => !e.Text.Contains("FKManage.Start", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_while_waiting_disconnects_and_loads_the_first_scene_and_the_overlay_shows_the_state()
    {
        using var room = new OnlineRoom();
        // Nothing listens on port 9 of loopback: the state stays short of connected, in red.
        var stranded = room.Join(seed: 5, address: "127.0.0.1:9");
        room.Frames(3);
        Assert.Equal("State: ConnectingToServer", stranded.World.Gui.Labels[0].Text);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), stranded.World.Gui.Labels[0].Color);

        var game = room.Join(seed: 4);
        var keys = new LiveInput();
        game.Host.Script(keys);
        room.Until(() => game.Client.InRoom && game.Net.NetUI.ActiveSelf, "waiting in a room");
        room.Frames(2);
        var labels = game.World.Gui.Labels.Select(l => l.Text).ToArray();
        Assert.Equal("State: Joined", labels[0]);
        Assert.Equal("Total Player Count: 1", labels[1]);
        Assert.StartsWith("Ping: ", labels[2]);
        Assert.Equal(Vector4.One, game.World.Gui.Labels[0].Color);

        keys.Hold(Key.Escape);
        room.Until(() => !game.InOnlineScene, "back to the first scene");
        Assert.Equal(0, game.World.Scenes.CurrentIndex);
        room.Until(() => room.Server.Stats.Peers == 0, "the server sees the game go");
    }

    // Writes a stream of its own layout; once, or every time.
    sealed class Writer(Action<NetStream> write, bool once) : IStreamObserver
    {
        bool written;

        public void OnSerializeView(NetStream stream, StreamInfo info)
        {
            if (!stream.IsWriting || (once && written)) return;
            write(stream);
            written = true;
        }
    }
}
