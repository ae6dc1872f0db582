using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Online;
using Ringside.Game.Scenes;
using Ringside.Net;

namespace Ringside.Game.Tests.Online;

/// <summary>Two game devices meet in a room, fight to a knock-out and leave, frame by frame, over loopback UDP and in lock-step in memory.</summary>
public sealed class OnlineMatchTests
{
    static readonly Action<Component, float> SetDamage = MethodBinder.ActionFloat(typeof(HitReaction), "SetDamage");
    static readonly Action<Component, int> HitReact = MethodBinder.ActionInt(typeof(HitReaction), "HitReact");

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

        // Inverted as an opponent's controls may be, so the spawn's clearing shows.
        first.Stats(first.ClientPlayer).InvertedControl = true;
        var second = room.Join(seed: 2);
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

        room.Until(() => first.HostPlayer.GetComponent<RoomView>().IsMine && second.ClientPlayer.GetComponent<RoomView>().IsMine
            && first.ClientPlayer.Name == GlobalNetworkControl.Nickname && second.HostPlayer.Name == GlobalNetworkControl.Nickname,
            "ownership granted and names arrived");
        foreach (var d in new[] { first, second })
        {
            Assert.Equal(first.Client.LocalActorNumber, d.HostPlayer.GetComponent<RoomView>().View.OwnerActor);
            Assert.Equal(second.Client.LocalActorNumber, d.ClientPlayer.GetComponent<RoomView>().View.OwnerActor);
            Assert.Equal(MovementSync.Rate, d.Client.SendRate);
            Assert.Equal(MovementSync.Rate, d.Client.SerializationRate);
            Assert.False(d.Net.NetUI.ActiveSelf);
            Assert.True(d.Net.GameUI.ActiveSelf);
        }
        Assert.Same(first.HostPlayer, first.Director.LocalPlayer);
        Assert.Same(first.ClientPlayer, first.Director.Enemy);
        Assert.Same(second.ClientPlayer, second.Director.LocalPlayer);
        Assert.Same(second.HostPlayer, second.Director.Enemy);
        Assert.True(first.Stats(first.ClientPlayer).InvertedControl);
        Assert.False(second.Stats(second.ClientPlayer).InvertedControl);
        Assert.False(first.Client.CurrentRoom.IsOpen);
        Assert.False(first.Client.CurrentRoom.IsVisible);

        // Warm frames of a running online match (past the director's late naming) allocate nothing on the game's thread.
        room.Frames(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        room.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var third = room.Raw();
        bool refused = false;
        third.JoinRandomFailed += (_, _) => refused = true;
        third.JoinRandomRoom();
        room.Until(() => refused || third.InRoom, "the third player's random join is answered");
        Assert.False(third.InRoom);

        // The joiner steps in: its fighter's requests drive its animator alike on both devices (with the scene's
        // uninverted controls; an inverted copy on the master's device would step the other way).
        first.Stats(first.ClientPlayer).InvertedControl = false;
        var keys = new Fixtures.LiveInput();
        second.Host.Script(keys);
        keys.Hold(Key.RightArrow);
        static float Forward(Device d) => d.ClientPlayer.GetComponent<Animator>().GetFloat("Y");
        room.Until(() => Forward(second) > 0.5f && Forward(first) > 0.5f, "both devices animate the joiner's fighter stepping forward");
        keys.Release(Key.RightArrow);
        room.Until(() => Forward(second) == 0f && Forward(first) == 0f, "and both stop it");

        // The master's fighter steps up to the other's mark; its pose reaches the other device.
        first.HostPlayer.Transform.Position = first.ClientPlayer.Transform.Position - new Vector3(0.6f, 0f, 0f);
        room.Until(() => Vector3.Distance(second.HostPlayer.Transform.Position, first.HostPlayer.Transform.Position) < 0.2f, "the pose arrives");

        Hit(room, first, second, damage: 10f);
        float health = second.Stats(second.ClientPlayer).Health;
        Assert.InRange(health, 89.9f, 90.1f);
        room.Until(() => first.Stats(first.ClientPlayer).Health == health, "the lowered health shows on the attacker's device too");
        Assert.Equal(100f, second.Stats(second.HostPlayer).Health);

        for (int i = 0; i < 8 && second.Stats(second.ClientPlayer).Health > 0f; i++) Hit(room, first, second, damage: 15f);
        room.Until(() => first.Director.Round.MatchEnded && second.Director.Round.MatchEnded, "the knock-out ends the match on both devices");
        Assert.True(first.Director.Finish.playerwon);
        Assert.False(second.Director.Finish.playerwon);
        room.Until(() => !first.InOnlineScene && !second.InOnlineScene, "both leave the online scene", maxFrames: 2000);
        Assert.Equal(0, first.World.Scenes.CurrentIndex);
        Assert.Equal(0, second.World.Scenes.CurrentIndex);
        // The leaving devices' last words are still on their way over a slow link.
        room.Until(() => room.Server.Stats.Rooms == 0, "the server closes the room");
    }

    [Fact]
    public void In_lock_step_over_a_lossy_link_the_same_seeds_play_the_same_match_frame_for_frame()
    {
        // Where both fighters stand on both devices, frame by frame.
        static List<(Vector3, Vector3, Vector3, Vector3)> Play()
        {
            using var room = new OnlineRoom(Link.LossyMemory);
            var first = room.Join(seed: 1);
            room.Until(() => first.Client.InRoom, "the first player opens a room");
            var second = room.Join(seed: 2);
            room.Until(() => first.Director.Enabled && second.Director.Enabled, "both devices spawn");
            var keys = new Fixtures.LiveInput().Hold(Key.RightArrow);
            second.Host.Script(keys);
            var trace = new List<(Vector3, Vector3, Vector3, Vector3)>();
            for (int frame = 0; frame < 300; frame++)
            {
                if (frame == 150) keys.Release(Key.RightArrow).Hold(Key.UpArrow);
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

    // The attacker's clip events on the master's device; the hit travels as a remote call.
    static void Hit(OnlineRoom room, Device attacker, Device victim, float damage)
    {
        float before = victim.Stats(victim.ClientPlayer).Health;
        var hits = attacker.HostPlayer.GetComponent<HitReaction>();
        room.Until(() => hits.AllowHit, "the target can be hit");
        attacker.World.Call(hits, "SetDamage", SetDamage, damage);
        attacker.World.Call(hits, "HitReact", HitReact, 0);
        room.Until(() => victim.Stats(victim.ClientPlayer).Health < before, "the hit lands on the victim's device");
    }
}
