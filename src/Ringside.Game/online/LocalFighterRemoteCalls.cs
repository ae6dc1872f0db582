using Ringside.Engine;
using Ringside.Game.Fighter;

namespace Ringside.Game.Online;

/// <summary>Remote calls without a network: this device owns every fighter and applies each call at once, by name, as a peer would.</summary>
public sealed class LocalFighterRemoteCalls : IFighterRemoteCalls
{
    public static readonly LocalFighterRemoteCalls Instance = new();

    public bool IsMine(HitReaction fighter) => true;

    public void SendToAllBuffered(HitReaction target, string method, float argument)
    {
        var call = MethodBinder.ActionFloat(target.GetType(), method)
            ?? throw new ArgumentException($"{target.GetType().Name} has no remote call '{method}'.", nameof(method));
        target.World.Call(target, method, call, argument);
    }
}
