/*
 * Checks matchmaking by calling RelayLink directly, with no room server or client involved. Each
 * test starts its own TwoSilos cluster and takes one link through silo 0 and one through silo 1,
 * so an answer that depends on both relays has to come from state the cluster shares. Seats are
 * tracked by ticket: creating or joining books one, and ClaimSeatAsync confirms that a joiner has
 * arrived. A relay stays listed only while it heartbeats, so tests that wait longer than the 1.5
 * second RelayTimeout keep theirs alive with TwoSilos.Beating.
 */
using Ringside.Net;
using Ringside.RoomDirectory.Grains;

namespace Ringside.RoomDirectory.Tests;

public sealed class MatchmakingTests
{
    // The game's flow: a random join, and a room of two created when it finds nothing.
    static async Task<string> Seek(RelayLink relay, string ticket, string roomIfNone)
    {
        // The creator's own ticket goes into the new room, so a room of two has one seat left for
        // a later seeker. NoMatch is the only other outcome accepted, so an unexpected one fails
        // here rather than being hidden by a new room.
        var seat = await relay.JoinRandomAsync(ticket);
        if (seat.Outcome == SeatOutcome.Seated) return seat.Room;
        Assert.Equal(SeatOutcome.NoMatch, seat.Outcome);
        Assert.Equal(CreateOutcome.Created, await relay.CreateRoomAsync(roomIfNone, 2, true, true, ticket));
        return roomIfNone;
    }

    [Fact]
    public async Task Simultaneous_seekers_on_two_relays_pair_up_and_no_room_takes_a_third_player()
    {
        await using var silos = await TwoSilos.StartAsync();
        var relays = new[] { silos.Relay(0, "relay-a"), silos.Relay(1, "relay-b") };
        const int seekers = 120;
        // Even seekers use relay-a and odd ones relay-b, and Task.Run lets the searches overlap
        // instead of running one by one.
        var rooms = await Task.WhenAll(Enumerable.Range(0, seekers)
            .Select(i => Task.Run(() => Seek(relays[i % 2], $"seeker-{i}", $"room-{i}"))));

        var byRoom = rooms.GroupBy(r => r).ToDictionary(g => g.Key, g => g.Count());
        // A count of 3 would mean an overfilled room, and a count of 1 a seeker left alone. With
        // 120 seekers that makes exactly 60 rooms.
        Assert.All(byRoom, r => Assert.Equal(2, r.Value));
        Assert.Equal(seekers / 2, byRoom.Count);
        foreach (var name in byRoom.Keys)
        {
            // The counts above come from what the seekers were told; this asks the room itself. No
            // joiner claims a seat here, so Seats must also count seats that are only held.
            var room = await silos.Silo(0).Room(name).Get();
            Assert.NotNull(room);
            Assert.Equal(2, room.Seats);
        }
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public async Task Random_joins_find_only_open_visible_rooms_with_a_free_seat(bool isOpen, bool isVisible, bool found)
    {
        await using var silos = await TwoSilos.StartAsync();
        var a = silos.Relay(0, "relay-a");
        var b = silos.Relay(1, "relay-b");
        // Each failing row turns off just one flag, showing that either one alone hides a room
        // that still has a free seat.
        Assert.Equal(CreateOutcome.Created, await a.CreateRoomAsync("SecuredRoom10", 2, isOpen, isVisible, "host"));

        var seat = await b.JoinRandomAsync("guest");
        Assert.Equal(found ? SeatOutcome.Seated : SeatOutcome.NoMatch, seat.Outcome);
        if (!found) return;
        // The guest asked relay-b but is given the address of the relay that has the room: silo
        // index 0 gives port 6000.
        Assert.Equal(("SecuredRoom10", "relay-a", "127.0.0.1:6000"), (seat.Room, seat.RelayId, seat.Address));
        // Host and guest fill both seats even though the guest has not claimed its own yet.
        Assert.Equal(SeatOutcome.NoMatch, (await b.JoinRandomAsync("third")).Outcome);
    }

    [Fact]
    public async Task A_room_name_is_taken_once_across_relays_until_its_room_closes()
    {
        await using var silos = await TwoSilos.StartAsync();
        var a = silos.Relay(0, "relay-a");
        var b = silos.Relay(1, "relay-b");
        Assert.Equal(CreateOutcome.Created, await a.CreateRoomAsync("SecuredRoom42", 2, true, true, "first"));
        Assert.Equal(CreateOutcome.NameInUse, await b.CreateRoomAsync("SecuredRoom42", 2, true, true, "second"));
        // The close is not awaited, so the name comes free a little later. The retry stops at the
        // first Created, which also takes the name for relay-b.
        a.RoomClosed("SecuredRoom42");
        await TwoSilos.Eventually(async () => await b.CreateRoomAsync("SecuredRoom42", 2, true, true, "second") == CreateOutcome.Created, "name free again");
    }

    [Fact]
    public async Task A_seat_whose_player_never_arrives_lapses_and_goes_to_the_next_seeker()
    {
        await using var silos = await TwoSilos.StartAsync();
        var a = silos.Relay(0, "relay-a");
        var b = silos.Relay(1, "relay-b");
        // The 2 second SeatHold outlasts the 1.5 second RelayTimeout, so without these beats
        // relay-a would be dropped, and its room with it, before the seat could lapse.
        await using var beatA = await TwoSilos.Beating(a);
        Assert.Equal(CreateOutcome.Created, await a.CreateRoomAsync("SecuredRoom77", 2, true, true, "host"));
        Assert.Equal(SeatOutcome.Seated, (await b.JoinRandomAsync("lost")).Outcome);
        // A claim needs both a ticket that holds a seat and the relay that has the room: the
        // stranger has no seat, and "lost" has one but claims it through the wrong relay.
        Assert.False(await a.ClaimSeatAsync("SecuredRoom77", "stranger"));
        Assert.False(await b.ClaimSeatAsync("SecuredRoom77", "lost"));

        // Seats goes from 2 back to 1, as the host counts as present from creation and its seat
        // does not lapse.
        await TwoSilos.Eventually(async () => (await silos.Silo(1).Room("SecuredRoom77").Get())!.Seats == 1, "held seat lapses");
        // The room offers its freed seat to the matchmaker without waiting for it, so a seeker right after the lapse may be
        // told to make a room of its own first; asking again, it gets the freed seat.
        await TwoSilos.Eventually(async () => (await b.JoinRandomAsync("next")).Room == "SecuredRoom77", "the freed seat goes to the next seeker");
        Assert.True(await a.ClaimSeatAsync("SecuredRoom77", "next"));
        // A ticket is worthless once its hold has lapsed, so "lost" cannot push in beside "next".
        Assert.False(await a.ClaimSeatAsync("SecuredRoom77", "lost"));
        var room = await silos.Silo(0).Room("SecuredRoom77").Get();
        Assert.Equal(["host", "next"], room!.Present);
    }

    [Fact]
    public async Task A_relay_that_stops_heartbeating_is_dropped_its_rooms_closed_and_it_is_told_once()
    {
        await using var silos = await TwoSilos.StartAsync();
        var a = silos.Relay(0, "relay-a");
        var b = silos.Relay(1, "relay-b");
        var report = new RelayReport(1, [], []);
        Assert.True(await a.HeartbeatAsync(report));
        // Only relay-b keeps beating. After its single heartbeat relay-a falls silent and passes
        // the timeout.
        await using var beatB = await TwoSilos.Beating(b);
        Assert.Equal(CreateOutcome.Created, await a.CreateRoomAsync("SecuredRoom500", 2, true, true, "host"));

        var registry = silos.Silo(1).Registry();
        // An exact match on the list shows both that relay-a is gone and that relay-b was kept.
        await TwoSilos.Eventually(async () => (await registry.Relays()).Select(r => r.Endpoint.Id).SequenceEqual(["relay-b"]), "relay-a dropped");
        Assert.Null(await silos.Silo(0).Room("SecuredRoom500").Get());
        Assert.Equal(SeatOutcome.NoMatch, (await b.JoinRandomAsync("guest")).Outcome);

        // The same call gives two answers: the first beat after the drop returns false to tell the
        // relay it was dropped, and the next is accepted as normal.
        Assert.False(await a.HeartbeatAsync(report));
        Assert.True(await a.HeartbeatAsync(report));
    }

}
