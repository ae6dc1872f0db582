using Ringside.Game.Fighter;

namespace Ringside.Game.Online;

/// <summary>How a fighter's hit resolution sends its hits as remote calls in online play.</summary>
public interface IFighterRemoteCalls
{
    /// <summary>True when this device owns <paramref name="fighter"/>'s networked object, so its hits are this device's to send.</summary>
    bool IsMine(HitReaction fighter);

    /// <summary>Calls <paramref name="method"/> with <paramref name="argument"/> on <paramref name="target"/>'s networked object for every player, buffered for late joiners.</summary>
    void SendToAllBuffered(HitReaction target, string method, float argument);
}
