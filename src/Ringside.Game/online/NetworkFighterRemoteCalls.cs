using Ringside.Game.Fighter;
using Ringside.Net;

namespace Ringside.Game.Online;

/// <summary>Online hits: a fighter's hits are its owner's to send, as buffered remote calls on the target fighter's view.</summary>
public sealed class NetworkFighterRemoteCalls : IFighterRemoteCalls
{
    public static readonly NetworkFighterRemoteCalls Instance = new();

    public bool IsMine(HitReaction fighter) => fighter.GetRequiredComponent<RoomView>().IsMine;

    public void SendToAllBuffered(HitReaction target, string method, float argument)
    {
        var view = target.GetRequiredComponent<RoomView>();
        view.Client.Rpc(view.View, method, RpcTarget.AllBuffered, NetValue.Float(argument));
    }
}
