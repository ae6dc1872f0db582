using Ringside.Net;

namespace Ringside.Game.Online;

/// <summary>
/// This device's fighter in the room: the master takes the host's fighter the moment it enters and hands the other to
/// the second player as that player arrives, so a player who joins first cannot take the host's; once the fighter is
/// this device's, its name goes out, so every device hears it from the fighter's owner. A fighter someone else holds,
/// or one never handed over, ends the online fight.
/// </summary>
public sealed class FighterClaim(GlobalNetworkControl connection)
{
    /// <summary>Seconds from the spawn within which this device's fighter must have become its own.</summary>
    public const float Wait = 10f;

    float due = Wait;

    /// <summary>The fighter is this device's and its name has gone out.</summary>
    public bool Named { get; private set; }

    RoomClient Client => connection.Client;

    NetView Own => connection.OwnView;

    /// <summary>This device has entered the room (or brought it along into a rematch).</summary>
    public void Entered()
    {
        if (Own.OwnerActor != 0 && !Own.IsMine) connection.Fail(OnlineNotice.FighterTaken);
        else if (Own.IsMine) Name();
        else if (Client.IsMasterClient) Client.TransferOwnership(Own, Client.LocalActorNumber);
        foreach (var player in Client.PlayerList)
            if (!player.IsLocal) PlayerEntered(player);
    }

    /// <summary>Another player has entered: the master hands it the second fighter.</summary>
    public void PlayerEntered(RoomPlayer player)
    {
        var other = connection.SecondView;
        if (Client.IsMasterClient && other.OwnerActor == 0) Client.TransferOwnership(other, player.ActorNumber);
    }

    public void OwnershipChanged(int viewId, int owner)
    {
        if (!Client.InRoom || viewId != Own.ViewId) return;
        if (owner == Client.LocalActorNumber) Name();
        else if (owner != 0) connection.Fail(OnlineNotice.FighterTaken);
    }

    public void OwnershipRefused(int viewId)
    {
        if (Client.InRoom && viewId == Own.ViewId && !Own.IsMine) connection.Fail(OnlineNotice.FighterTaken);
    }

    /// <summary>Every frame after the spawn, in real time: a fighter not handed over in time ends the fight.</summary>
    public void Update(float unscaledDt)
    {
        if (Named || connection.Notice.Final) return;
        due -= unscaledDt;
        if (due < 0f) connection.Fail(OnlineNotice.FighterNeverCame);
    }

    void Name()
    {
        if (Named) return;
        Named = true;
        Client.Rpc(Own, RoomView.SetNameCall, RpcTarget.AllBuffered, NetValue.Int(Client.LocalActorNumber));
    }
}
