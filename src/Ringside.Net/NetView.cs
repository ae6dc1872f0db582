using Ringside.Net.Wire;

namespace Ringside.Net;

/// <summary>A networked object: an id shared by every device, an owning actor, stream observers and remote calls.</summary>
public sealed class NetView
{
    private readonly RoomClient _client;
    private readonly List<IStreamObserver> _observers = [];

    internal NetView(RoomClient client, int viewId)
    {
        _client = client;
        ViewId = viewId;
    }

    public int ViewId { get; }

    /// <summary>Actor number of the owner, 0 when nobody owns the view.</summary>
    public int OwnerActor => _client.OwnerOf(ViewId);

    /// <summary>True when this device owns the view and so writes its stream.</summary>
    public bool IsMine => _client.InRoom && OwnerActor == _client.LocalActorNumber;

    public bool IsSceneView => ViewId < Protocol.ViewsPerActor;

    /// <summary>Observers are written and read in the order they were added.</summary>
    public IReadOnlyList<IStreamObserver> Observers => _observers;

    public void AddObserver(IStreamObserver observer) => _observers.Add(observer);
    public bool RemoveObserver(IStreamObserver observer) => _observers.Remove(observer);

    /// <summary>Remote calls on this view; raised from <see cref="RoomClient.Service"/>.</summary>
    public event Action<RpcCall>? RpcReceived;

    internal void RaiseRpc(RpcCall call) => RpcReceived?.Invoke(call);

    public override string ToString() => $"view {ViewId} (owner {OwnerActor})";
}
