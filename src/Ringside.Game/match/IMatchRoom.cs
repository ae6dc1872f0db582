namespace Ringside.Game.Match;

/// <summary>The network room of an online match, as the match director needs it: a way to leave.</summary>
public interface IMatchRoom
{
    /// <summary>Leaves the room; the local player becomes inactive in it.</summary>
    void LeaveRoom();
}
