using System.Security.Cryptography;
using Ringside.Net.Wire;

namespace Ringside.Net;

// The room directory's side of the relay: random joins and room names settled across every relay of the cluster, and
// rooms handed to the least busy relay of this process's group. Answers are applied on the polling thread.
public sealed partial class RoomServer
{
    private void JoinRandomAnywhere(Session s)
    {
        s.Ticket = NewTicket();
        string ticket = s.Ticket;
        Ask(s, _directory!.JoinRandomAsync(ticket), new DirectorySeat(SeatOutcome.Unavailable, "", "", ""), seat =>
        {
            if (seat.Outcome != SeatOutcome.Seated)
            {
                string why = seat.Outcome == SeatOutcome.NoMatch ? "no open room" : "room directory unavailable";
                Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, why));
            }
            else if (seat.RelayId == _directory.RelayId) JoinSeat(s, seat.Room, ticket);
            else Redirect(s, seat);
        }, gone: seat =>
        {
            if (seat.Outcome == SeatOutcome.Seated) _directory.SeatReleased(seat.Room, ticket);
        });
    }

    private void Redirect(Session s, DirectorySeat seat)
    {
        if (!ServerEndpoint.TryParse(seat.Address, out var relay))
        {
            _log($"[server] directory gave relay {seat.RelayId} the unusable address '{seat.Address}'");
            _directory!.SeatReleased(seat.Room, s.Ticket);
            Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, "no open room"));
            return;
        }
        // The seat is the other relay's business now: leaving here must not give it up.
        Send(s, new RedirectMsg(relay.Host, relay.Port, seat.Room, s.Ticket));
        s.Ticket = "";
        _log($"[server] peer {s.Peer.Id} sent to {seat.Address} for '{seat.Room}'");
    }

    /// <summary>Seats a player the directory placed in a room of this relay, locally or by a redirect from another.</summary>
    private void JoinSeat(Session s, string name, string ticket)
    {
        if (_directory == null) { Violation(s, "room join by ticket without a room directory"); return; }
        if (s.Room != null || s.AwaitingDirectory) { Send(s, new JoinRandomFailedMsg(FailureCode.WrongState, "already in a room")); return; }
        // A creator sent here by another relay of the group holds its seat in the directory already.
        if (_awaitingCreators.Remove(name, out var awaited) && awaited.Ticket == ticket && _rooms.ContainsKey(name))
        {
            s.Ticket = ticket;
            Join(s, awaited.Room);
            return;
        }
        if (awaited.Room != null) _awaitingCreators.Add(name, awaited);
        Ask(s, _directory.ClaimSeatAsync(name, ticket), false, claimed =>
        {
            if (claimed && _rooms.TryGetValue(name, out var room) && !room.IsFull)
            {
                s.Ticket = ticket;
                Join(s, room);
                return;
            }
            if (claimed) _directory.SeatReleased(name, ticket);
            Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, $"room '{name}' is gone"));
        }, gone: claimed =>
        {
            if (claimed) _directory.SeatReleased(name, ticket);
        });
    }

    private void CreateRoomInDirectory(Session s, CreateRoomMsg m)
    {
        // The ticket of a random join that just failed, so that the player paired with this creator lands here.
        if (s.Ticket.Length == 0) s.Ticket = NewTicket();
        // In a group, the least busy relay takes the room: it is listed as that relay's, and the creator is sent there.
        var host = Group?.Place(this) ?? this;
        var hostDirectory = host._directory!;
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
            if (outcome == CreateOutcome.Created && !_rooms.ContainsKey(m.Name)) Join(s, OpenRoom(m));
            else if (outcome == CreateOutcome.Created) _directory!.RoomClosed(m.Name);
            else if (outcome == CreateOutcome.NameInUse) Send(s, new CreateRoomFailedMsg(FailureCode.NameInUse, $"room '{m.Name}' exists"));
            else Send(s, new CreateRoomFailedMsg(FailureCode.TooManyRooms, "room directory unavailable"));
        }, gone: outcome =>
        {
            Group?.Placed(host);
            if (outcome == CreateOutcome.Created) hostDirectory.RoomClosed(m.Name);
        });
    }

    /// <summary>Runs <paramref name="work"/> on this relay's polling thread, after what is already waiting there.</summary>
    private void Post(Action work) => _directoryAnswers.Enqueue(work);

    /// <summary>Opens a room another relay of the group placed here, empty until its creator arrives with the seat's ticket.</summary>
    private void AwaitCreator(CreateRoomMsg m, string ticket)
    {
        Group!.Placed(this);
        if (_rooms.ContainsKey(m.Name)) return;
        _awaitingCreators[m.Name] = (OpenRoom(m), ticket, _second + (long)Math.Ceiling(_options.CreatorPatience.TotalSeconds));
    }

    /// <summary>Closes the rooms whose creator never came.</summary>
    private void CloseForsakenRooms()
    {
        foreach (var (name, (room, _, deadline)) in _awaitingCreators)
        {
            if (_second < deadline) continue;
            _awaitingCreators.Remove(name);
            if (room.Players.Count == 0 && _rooms.TryGetValue(name, out var listed) && listed == room) CloseRoom(room);
        }
    }

    /// <summary>
    /// Runs the answer on the polling thread (<paramref name="failed"/> if the request faulted), or <paramref name="gone"/>
    /// when the player disconnected meanwhile, so that nothing is held for nobody.
    /// </summary>
    private void Ask<T>(Session s, Task<T> request, T failed, Action<T> answer, Action<T> gone)
    {
        s.AwaitingDirectory = true;
        request.ContinueWith(t => _directoryAnswers.Enqueue(() =>
        {
            s.AwaitingDirectory = false;
            var result = failed;
            if (t.IsCompletedSuccessfully) result = t.Result;
            else _log($"[server] room directory failed: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
            if (s.Gone || s.Kicked) gone(result);
            else answer(result);
        }), TaskScheduler.Default);
    }

    private void ServiceDirectory()
    {
        while (_directoryAnswers.TryDequeue(out var answer)) answer();
        if (_heartbeatOut || (_sinceHeartbeat.IsRunning && _sinceHeartbeat.Elapsed < _options.DirectoryHeartbeat)) return;
        _sinceHeartbeat.Restart();
        _heartbeatOut = true;
        var rooms = new List<string>(_roomOrder.Count);
        var waiting = new List<string>();
        foreach (var room in _roomOrder)
        {
            rooms.Add(room.Name);
            if (room.IsWaiting) waiting.Add(room.Name);
        }
        _directory!.HeartbeatAsync(new RelayReport(_peers, rooms, waiting)).ContinueWith(t => _directoryAnswers.Enqueue(() =>
        {
            _heartbeatOut = false;
            if (t.IsCompletedSuccessfully && !t.Result) CloseAllRooms();
        }), TaskScheduler.Default);
    }

    /// <summary>The directory dropped this relay and closed its rooms there; their players are told by being disconnected.</summary>
    private void CloseAllRooms()
    {
        _log($"[server] the room directory dropped this relay; closing its {_roomOrder.Count} rooms");
        var w = new WireWriter(64);
        WriteReject(w, RejectReason.ServerStopping, "the room was closed: this server lost its place in the room directory");
        foreach (var room in _roomOrder.ToArray())
        {
            foreach (var p in room.Players.ToArray())
            {
                Leave(p, notify: false);
                _transport.Disconnect(p.Peer, w.Span);
            }
        }
    }

    private void TellDirectory(Room room)
    {
        if (_directory == null) return;
        var master = room.Players.Find(p => p.Actor == room.Master);
        _directory.RoomChanged(room.Name, room.IsOpen, room.IsVisible, master?.Ticket ?? "");
    }

    private static string NewTicket() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
