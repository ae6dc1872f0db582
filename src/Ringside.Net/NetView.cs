using Ringside.Net.Wire;

namespace Ringside.Net;

/// <summary>A networked object: an id shared by every device, an owning actor, stream observers and remote calls.</summary>
public sealed class NetView
{
    readonly RoomClient client;
    readonly List<IStreamObserver> observers = [];

    internal NetView(RoomClient client, int viewId)
    {
        this.client = client;
        ViewId = viewId;
    }

    public int ViewId { get; }

    /// <summary>Actor number of the owner, 0 when nobody owns the view.</summary>
    public int OwnerActor => client.OwnerOf(ViewId);

    /// <summary>True when this device owns the view and so writes its stream.</summary>
    public bool IsMine => client.InRoom && OwnerActor == client.LocalActorNumber;

    public bool IsSceneView => ViewId < Protocol.ViewsPerActor;

    /// <summary>Observers are written and read in the order they were added.</summary>
    public IReadOnlyList<IStreamObserver> Observers => observers;

    public void AddObserver(IStreamObserver observer) => observers.Add(observer);
    public bool RemoveObserver(IStreamObserver observer) => observers.Remove(observer);

    /// <summary>Remote calls on this view; raised from <see cref="RoomClient.Service"/>.</summary>
    public event Action<RpcCall>? RpcReceived;

    internal void RaiseRpc(RpcCall call) => RpcReceived?.Invoke(call);

    public override string ToString() => $"view {ViewId} (owner {OwnerActor})";
}
