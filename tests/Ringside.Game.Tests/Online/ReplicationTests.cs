/*
 * Checks how a networked fighter's remote copy follows received poses, and how rooms are named
 * when a game opens one. RemoteCopy builds a one-object scene with a MovementSync; the movement
 * tests feed poses in through Receive, step the host and read the transform back. The naming tests
 * sample RoomNames directly, then run a game against an in-memory server where its first choice of
 * name is taken.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Online;

namespace Ringside.Game.Tests.Online;

/// <summary>The remote copy's smoothing, run through real frames, and the names of created rooms.</summary>
public sealed class ReplicationTests
{
    static (HeadlessHost Host, MovementSync Sync) RemoteCopy(Vector3 placed)
    {
        var host = Tests.Fixtures.Booted.With(new SceneEntry("Copy", scene =>
        {
            var body = scene.CreateObject("Fighter");
            body.Transform.Position = placed;
            body.AddComponent<Rigidbody>().IsKinematic = true;
            body.AddComponent<MovementSync>();
            body.AddComponent<RoomView>().ViewId = 1;
        })).Host;
        // One frame runs before the caller gets the copy, so poses are received by a component
        // that is already live in its scene.
        host.Load("Copy").Step();
        return (host, host.World.Scene.All<MovementSync>()[0]);
    }

    /// <summary>
    /// The cases sit on both sides of the limit: 14.9 eases and exactly 15 already jumps, so the
    /// limit belongs to the jump.
    /// </summary>
    [Theory]
    [InlineData(14.9f, false)]
    [InlineData(15f, true)]
    [InlineData(40f, true)]
    public void A_copy_eases_towards_a_near_pose_and_jumps_to_one_15_units_or_more_away(float distance, bool snaps)
    {
        var (host, sync) = RemoteCopy(Vector3.Zero);
        var turned = Mathx.Euler(0f, 90f, 0f);
        sync.Receive(new Vector3(distance, 0f, 0f), turned, Vector3.Zero);
        host.Step();
        float x = sync.Transform.Position.X;
        if (snaps)
        {
            Assert.Equal(distance, x);
            Assert.True(Quaternion.Dot(turned, sync.Transform.Rotation) > 0.99999f);
            return;
        }
        // One or two physics steps of 0.02 s this frame, each closing a tenth of the gap.
        Assert.InRange(x, distance * 0.1f - 1e-3f, distance * 0.19f + 1e-3f);

        float last = x;
        sync.Receive(new Vector3(distance, 0f, 0f), turned, Vector3.Zero);
        // Each physics step leaves nine tenths of the gap, so 14.9 units shrink below the 0.01
        // tolerance after about 70 steps. The check inside the loop also rules out overshoot and
        // any step backwards.
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            float now = sync.Transform.Position.X;
            Assert.True(now >= last && now <= distance, $"frame {i}: {now} after {last}");
            last = now;
        }
        Assert.Equal(distance, last, 0.01f);
        Assert.True(Quaternion.Dot(turned, sync.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Before_the_first_pose_arrives_the_copy_stays_where_the_scene_put_it()
    {
        var placed = new Vector3(1f, 0f, 0f);
        var (host, sync) = RemoteCopy(placed);
        host.Step(60);
        Assert.Equal(placed, sync.Transform.Position);
    }

    [Fact]
    public void Created_room_names_run_from_10_to_998()
    {
        // There are 989 possible numbers, so with an even draw 20000 tries miss a given end of the
        // range about twice in a thousand million runs.
        var numbers = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            var name = RoomNames.Draw();
            Assert.StartsWith("SecuredRoom", name);
            numbers.Add(int.Parse(name["SecuredRoom".Length..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Contains(10, numbers);
        Assert.Contains(998, numbers);
        Assert.Equal(10, numbers.Min());
        Assert.Equal(998, numbers.Max());
    }

    [Fact]
    public void A_room_name_already_taken_is_refused_by_the_server_and_the_game_draws_another()
    {
        using var room = new OnlineRoom(Link.Memory);
        var other = room.Raw();
        other.CreateRoom("SecuredRoom500", new Ringside.Net.RoomOptions { MaxPlayers = 2, IsVisible = false });
        room.Until(() => other.InRoom, "another player's hidden room");

        var game = room.Join(seed: 1);
        var names = new Queue<string>(["SecuredRoom500", "SecuredRoom501"]);
        // The queue gives the taken name first and a free one second. A third draw would throw on
        // the empty queue, and the empty check below shows that both were used.
        game.Online.DrawRoomName = names.Dequeue;
        room.Until(() => game.Client.InRoom, "the game opens a room of its own");
        Assert.Equal("SecuredRoom501", game.Client.CurrentRoom.Name);
        Assert.Empty(names);
        Assert.Contains(room.ServerLog, line => line.Contains("room 'SecuredRoom501' created", StringComparison.Ordinal));
    }
}
