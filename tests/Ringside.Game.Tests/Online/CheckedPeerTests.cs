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
    // The game waits in its room; the rogue joins it as the second player, with the game's fighters' views registered.
    static (Device Game, RoomClient Rogue, NetView Host, NetView Client) RogueInRoom(OnlineRoom room)
    {
        var game = room.Join(seed: 3);
        room.Until(() => game.OwnsItsFighter, "the game opens a room and owns its fighter");
        var rogue = room.Raw();
        rogue.SetNickname("Rogue");
        var hostView = rogue.RegisterView(OnlineFightScene.HostViewId);
        var clientView = rogue.RegisterView(OnlineFightScene.ClientViewId);
        // Asks for both fighters the moment it is in, before the game has seen it arrive.
        rogue.JoinedRoom += () =>
        {
            rogue.RequestOwnership(hostView);
            rogue.RequestOwnership(clientView);
        };
        rogue.JoinRandomRoom();
        room.Until(() => game.Director.Enabled && rogue.InRoom && clientView.IsMine, "the game spawns with the rogue in the room");
        return (game, rogue, hostView, clientView);
    }

    [Theory]
    [InlineData(Link.Udp)]
    [InlineData(Link.LossyMemory)]
    public void Forged_hits_names_and_streams_are_dropped_and_a_persistent_sender_is_ignored(Link link)
    {
        using var room = new OnlineRoom(link);
        var (game, rogue, hostView, clientView) = RogueInRoom(room);
        var hostStats = game.Stats(game.HostPlayer);

        // A claim on the game's own fighter, as it joined, got the rogue nothing: the fighter was the game's from the start.
        Assert.True(game.HostPlayer.GetComponent<RoomView>().IsMine);
        Assert.Equal(game.Client.LocalActorNumber, hostView.OwnerActor);

        // The rogue writes a stream of its own layout for the fighter it owns.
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

        // A fair hit from the fighter the rogue owns, answering an attack it was seen making within reach, still lands.
        room.UntilFighting(game, game);
        var fighter = new RogueFighter(game.HostPlayer.Transform.Position + new Vector3(0.8f, 0f, 0f));
        clientView.AddObserver(fighter);
        fighter.Attack();
        room.Frames(30);
        rogue.Rpc(hostView, "TakeDamage", RpcTarget.AllBuffered, NetValue.Float(5f));
        room.Until(() => hostStats.Health < 100f, "the owner's hit lands");

        for (int i = 0; i < OnlineService.ViolationLimit; i++) rogue.Rpc(hostView, "TakeDamage", RpcTarget.All, NetValue.Float(-1f));
        room.Until(() => game.LoggedPart("Ignoring player 2 from now on"), "the rogue is ignored");
        float health = hostStats.Health;
        fighter.Attack();
        room.Frames(30);
        rogue.Rpc(hostView, "TakeDamage", RpcTarget.All, NetValue.Float(5f));
        room.Frames(30);
        Assert.Equal(health, hostStats.Health);
        Assert.Empty(game.Faults());
    }

    [Fact]
    public void A_burst_of_hits_from_the_opponent_lands_no_more_hits_than_it_was_seen_making_attacks_within_reach()
    {
        using var room = new OnlineRoom(Link.Memory);
        var (game, rogue, hostView, clientView) = RogueInRoom(room);
        room.UntilFighting(game, game);
        var host = game.Stats(game.HostPlayer);
        var view = game.HostPlayer.GetComponent<RoomView>();

        // Twelve of the heaviest hits in one burst, answering one attack: one lands, and the host is still well up.
        var fighter = new RogueFighter(game.HostPlayer.Transform.Position + new Vector3(0.8f, 0f, 0f));
        clientView.AddObserver(fighter);
        fighter.Attack();
        room.Frames(20);
        for (int i = 0; i < 12; i++) rogue.Rpc(hostView, "TakeDamage", RpcTarget.All, NetValue.Float(RoomView.MaxHitDamage));
        room.Frames(90);
        Assert.Equal(1, view.HitsTaken);
        Assert.Equal(11, view.HitsUnanswered);
        Assert.Equal(100f - RoomView.MaxHitDamage, host.Health, 0.01f);

        // An attack thrown from across the ring earns no hit; nor does a hit with no attack at all.
        fighter.Position = game.HostPlayer.Transform.Position + new Vector3(4.5f, 0f, 0f);
        room.Frames((int)(AttackLedger.HitWindow * 60) + 10);
        fighter.Attack();
        room.Frames(20);
        rogue.Rpc(hostView, "TakeDamage", RpcTarget.All, NetValue.Float(5f));
        rogue.Rpc(hostView, "TakeStamina", RpcTarget.All, NetValue.Float(5f));
        room.Frames(30);
        Assert.Equal(1, view.HitsTaken);
        Assert.Equal(100f - RoomView.MaxHitDamage, host.Health, 0.01f);
        // Such drops may be honest ones made late by lag: they are logged sparingly and never get the sender ignored.
        Assert.False(game.LoggedPart("Ignoring player"));
        Assert.True(game.Host.Memory.Entries.Count(e => e.Text.Contains("no attack of the sender's fighter", StringComparison.Ordinal)) <= 2);
    }

    [Theory]
    [InlineData(true, OnlineNotice.FighterTaken)]
    [InlineData(false, OnlineNotice.FighterNeverCame)]
    public void A_second_player_whose_fighter_its_master_keeps_is_told_so_and_offered_the_way_out(bool keepsItself, string told)
    {
        using var room = new OnlineRoom(Link.Memory);
        // A rogue opens the room, and keeps the second fighter to itself or never hands it over.
        var rogue = room.Raw();
        rogue.CreateRoom("SecuredRoom77", new RoomOptions { MaxPlayers = 2 });
        room.Until(() => rogue.InRoom, "the rogue opens a room");
        if (keepsItself) rogue.RequestOwnership(rogue.RegisterView(OnlineFightScene.ClientViewId));
        room.Frames(5);

        var game = room.Join(seed: 4);
        room.Until(() => game.Net.Notice.Final, "the game gives up on its fighter", maxFrames: (int)(FighterClaim.Wait * 60) + 300);
        Assert.Equal(told, game.Notice);
        Assert.True(game.Net.Notice.WayOut.GameObject.ActiveSelf);
        room.Until(() => !game.Client.InRoom, "the game leaves the rogue's room");

        game.Click("Main Menu Button");
        room.Until(() => game.World.Scenes.CurrentName == Ringside.Game.Frontend.SceneNames.MainMenu, "the main menu");
    }

    [Fact]
    public void Escape_while_waiting_disconnects_and_loads_the_first_scene()
    {
        using var room = new OnlineRoom(Link.Memory);
        var game = room.Join(seed: 4);
        var keys = new LiveInput();
        game.Host.Script(keys);
        room.Until(() => game.Client.InRoom && game.Net.NetUI.ActiveSelf, "waiting in a room");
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

    // A fighter's stream as the game writes it, standing at Position and throwing a punch when told.
    sealed class RogueFighter(Vector3 position) : IStreamObserver
    {
        int punchFrames;

        public Vector3 Position = position;

        public void Attack() => punchFrames = 6;

        public void OnSerializeView(NetStream stream, StreamInfo info)
        {
            if (!stream.IsWriting) return;
            stream.Write(0f);
            stream.Write(0f);
            stream.Write(false);
            stream.Write(false);
            stream.Write(punchFrames-- > 0);
            stream.Write(false);
            stream.Write(100f);
            stream.Write(100f);
            stream.Write(Position);
            stream.Write(Quaternion.Identity);
            stream.Write(Vector3.Zero);
        }
    }
}
