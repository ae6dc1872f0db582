using System.Security.Cryptography;
using Ringside.Net.Wire;

namespace Ringside.Net;

// The room directory's side of the relay: random joins and room names settled across every relay of the cluster, and
// rooms handed to the least busy relay of this process's group. Answers are applied on the polling thread.
public sealed partial class RoomServer
{
    void JoinRandomAnywhere(Session s)
    {
        s.Ticket = NewTicket();
        string ticket = s.Ticket;
        Ask(s, directory!.JoinRandomAsync(ticket), new DirectorySeat(SeatOutcome.Unavailable, "", "", ""), seat =>
        {
            if (seat.Outcome != SeatOutcome.Seated)
            {
                string why = seat.Outcome == SeatOutcome.NoMatch ? "no open room" : "room directory unavailable";
                Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, why));
            }
            else if (seat.RelayId == directory.RelayId) JoinSeat(s, seat.Room, ticket);
            else Redirect(s, seat);
        }, gone: seat =>
        {
            if (seat.Outcome == SeatOutcome.Seated) directory.SeatReleased(seat.Room, ticket);
        });
    }

    void Redirect(Session s, DirectorySeat seat)
    {
        if (!ServerEndpoint.TryParse(seat.Address, out var relay))
        {
            log($"[server] directory gave relay {seat.RelayId} the unusable address '{seat.Address}'");
            directory!.SeatReleased(seat.Room, s.Ticket);
            Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, "no open room"));
            return;
        }
        // The seat is the other relay's business now: leaving here must not give it up.
        Send(s, new RedirectMsg(relay.Host, relay.Port, seat.Room, s.Ticket));
        s.Ticket = "";
        log($"[server] peer {s.Peer.Id} sent to {seat.Address} for '{seat.Room}'");
    }

    /// <summary>Seats a player the directory placed in a room of this relay, locally or by a redirect from another.</summary>
    void JoinSeat(Session s, string name, string ticket)
    {
        if (directory == null) { Violation(s, "room join by ticket without a room directory"); return; }
        if (s.Room != null || s.AwaitingDirectory) { Send(s, new JoinRandomFailedMsg(FailureCode.WrongState, "already in a room")); return; }
        // A creator sent here by another relay of the group holds its seat in the directory already.
        if (awaitingCreators.Remove(name, out var awaited) && awaited.Ticket == ticket && rooms.ContainsKey(name))
        {
            s.Ticket = ticket;
            Join(s, awaited.Room);
            return;
        }
        if (awaited.Room != null) awaitingCreators.Add(name, awaited);
        Ask(s, directory.ClaimSeatAsync(name, ticket), false, claimed =>
        {
            if (claimed && rooms.TryGetValue(name, out var room) && !room.IsFull)
            {
                s.Ticket = ticket;
                Join(s, room);
                return;
            }
            if (claimed) directory.SeatReleased(name, ticket);
            Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, $"room '{name}' is gone"));
        }, gone: claimed =>
        {
            if (claimed) directory.SeatReleased(name, ticket);
        });
    }

    void CreateRoomInDirectory(Session s, CreateRoomMsg m)
    {
        // The ticket of a random join that just failed, so that the player paired with this creator lands here.
        if (s.Ticket.Length == 0) s.Ticket = NewTicket();
        // In a group, the least busy relay takes the room: it is listed as that relay's, and the creator is sent there.
        var host = Group?.Place(this) ?? this;
        var hostDirectory = host.directory!;
        Ask(s, hostDirectory.CreateRoomAsync(m.Name, m.MaxPlayers, m.IsOpen, m.IsVisible, s.Ticket), CreateOutcome.Unavailable, outcome =>
        {
            if (outcome == CreateOutcome.Created && host != this)
            {
                string ticket = s.Ticket;
                host.Post(() => host.AwaitCreator(m, ticket));
                Redirect(s, new DirectorySeat(SeatOutcome.Seated, m.Name, hostDirectory.RelayId, hostDirectory.RelayAddress));
                return;
            }
            Group?.Placed(host);
            if (outcome == CreateOutcome.Created && !rooms.ContainsKey(m.Name)) Join(s, OpenRoom(m));
            else if (outcome == CreateOutcome.Created) directory!.RoomClosed(m.Name);
            else if (outcome == CreateOutcome.NameInUse) Send(s, new CreateRoomFailedMsg(FailureCode.NameInUse, $"room '{m.Name}' exists"));
            else Send(s, new CreateRoomFailedMsg(FailureCode.TooManyRooms, "room directory unavailable"));
        }, gone: outcome =>
        {
            Group?.Placed(host);
            if (outcome == CreateOutcome.Created) hostDirectory.RoomClosed(m.Name);
        });
    }

    /// <summary>Runs <paramref name="work"/> on this relay's polling thread, after what is already waiting there.</summary>
    void Post(Action work) => directoryAnswers.Enqueue(work);

    /// <summary>Opens a room another relay of the group placed here, empty until its creator arrives with the seat's ticket.</summary>
    void AwaitCreator(CreateRoomMsg m, string ticket)
    {
        Group!.Placed(this);
        if (rooms.ContainsKey(m.Name)) return;
        awaitingCreators[m.Name] = (OpenRoom(m), ticket, second + (long)Math.Ceiling(options.CreatorPatience.TotalSeconds));
    }

    /// <summary>Closes the rooms whose creator never came.</summary>
    void CloseForsakenRooms()
    {
        foreach (var (name, (room, _, deadline)) in awaitingCreators)
        {
            if (second < deadline) continue;
            awaitingCreators.Remove(name);
            if (room.Players.Count == 0 && rooms.TryGetValue(name, out var listed) && listed == room) CloseRoom(room);
        }
    }

    /// <summary>
    /// Runs the answer on the polling thread (<paramref name="failed"/> if the request faulted), or <paramref name="gone"/>
    /// when the player disconnected meanwhile, so that nothing is held for nobody.
    /// </summary>
    void Ask<T>(Session s, Task<T> request, T failed, Action<T> answer, Action<T> gone)
    {
        s.AwaitingDirectory = true;
        request.ContinueWith(t => directoryAnswers.Enqueue(() =>
        {
            s.AwaitingDirectory = false;
            var result = failed;
            if (t.IsCompletedSuccessfully) result = t.Result;
            else log($"[server] room directory failed: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
            if (s.Gone || s.Kicked) gone(result);
            else answer(result);
        }), TaskScheduler.Default);
    }

    void ServiceDirectory()
    {
        while (directoryAnswers.TryDequeue(out var answer)) answer();
        if (heartbeatOut || (sinceHeartbeat.IsRunning && sinceHeartbeat.Elapsed < options.DirectoryHeartbeat)) return;
        sinceHeartbeat.Restart();
        heartbeatOut = true;
        var rooms = new List<string>(roomOrder.Count);
        var waiting = new List<string>();
        foreach (var room in roomOrder)
        {
            rooms.Add(room.Name);
            if (room.IsWaiting) waiting.Add(room.Name);
        }
        directory!.HeartbeatAsync(new RelayReport(peers, rooms, waiting)).ContinueWith(t => directoryAnswers.Enqueue(() =>
        {
            heartbeatOut = false;
            if (t.IsCompletedSuccessfully && !t.Result) CloseAllRooms();
        }), TaskScheduler.Default);
    }

    /// <summary>The directory dropped this relay and closed its rooms there; their players are told by being disconnected.</summary>
    void CloseAllRooms()
    {
        log($"[server] the room directory dropped this relay; closing its {roomOrder.Count} rooms");
        var w = new WireWriter(64);
        WriteReject(w, RejectReason.ServerStopping, "the room was closed: this server lost its place in the room directory");
        foreach (var room in roomOrder.ToArray())
        {
            foreach (var p in room.Players.ToArray())
            {
                Leave(p, notify: false);
                transport.Disconnect(p.Peer, w.Span);
            }
        }
    }

    void TellDirectory(Room room)
    {
        if (directory == null) return;
        var master = room.Players.Find(p => p.Actor == room.Master);
        directory.RoomChanged(room.Name, room.IsOpen, room.IsVisible, master?.Ticket ?? "");
    }

    static string NewTicket() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
