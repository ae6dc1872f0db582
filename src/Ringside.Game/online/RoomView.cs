using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Net;

namespace Ringside.Game.Online;

/// <summary>An object's view in the room: a fixed id every device shares, the components its stream carries, and its checked remote calls.</summary>
/// <remarks>
/// Streams are heard only from the view's owner and remote calls only from the player entitled to send them; anything
/// else is dropped with a log line, and a player that keeps sending such traffic is ignored.
/// </remarks>
public sealed class RoomView : Behaviour
{
    public const string SetNameCall = "SetName";
    public const string TakeDamageCall = "TakeDamage";
    public const string TakeStaminaCall = "TakeStamina";

    /// <summary>Scene view id, the same on every device (1..999).</summary>
    public int ViewId;

    /// <summary>The components written into and read from the stream, in this order; each is an <see cref="IStreamObserver"/>.</summary>
    public Behaviour[] ObservedComponents = [];

    /// <summary>The largest damage one hit can do: the heaviest move at full strength.</summary>
    public static readonly float MaxHitDamage = MaxDamage();

    static readonly Action<Component, float> TakeDamage = MethodBinder.ActionFloat(typeof(HitReaction), TakeDamageCall);
    static readonly Action<Component, float> TakeStamina = MethodBinder.ActionFloat(typeof(HitReaction), TakeStaminaCall);
    static readonly Action<Component, int> SetName = static (c, id) => ((PlayerNetworkControl)c).SetName(id);
    static readonly Action<Component, StreamCall> Serialize = static (c, s) => ((IStreamObserver)c).OnSerializeView(s.Stream, s.Info);

    OnlineService service;

    public NetView View { get; private set; }

    /// <summary>True when this device owns the view and so sends its stream and its fighter's hits.</summary>
    public bool IsMine => View.IsMine;

    public RoomClient Client => service.Client;

    protected override void Awake()
    {
        service = GameServices.Of(World).Online;
        View = service.Client.RegisterView(ViewId);
        foreach (var component in ObservedComponents) View.AddObserver(new Observer(this, component));
        View.RpcReceived += OnRemoteCall;
    }

    /// <summary>Reports a rejected message from <paramref name="actor"/>.</summary>
    public void Reject(int actor, string what) => service.Reject(actor, $"Dropped {what} from player {actor} on {Name}");

    void OnRemoteCall(RpcCall call)
    {
        if (!service.Heard(call.Sender)) return;
        if (Refusal(call) is { } why)
        {
            Reject(call.Sender, $"remote call '{call.Method}' ({why})");
            return;
        }
        if (call.Method == SetNameCall) World.Call(GetComponent<PlayerNetworkControl>(), SetNameCall, SetName, call.Args[0].AsInt);
        else World.Call(GetComponent<HitReaction>(), call.Method, call.Method == TakeDamageCall ? TakeDamage : TakeStamina, call.Args[0].AsFloat);
    }

    // Why a call must not be applied here, or null when it may.
    string Refusal(RpcCall call)
    {
        if (call.Method == SetNameCall)
        {
            if (!OneArgument(call, NetValueKind.Int)) return "expects one int";
            if (call.Sender != View.OwnerActor) return "sender does not own this fighter";
            return call.Args[0].AsInt == call.Sender ? null : "names another player";
        }
        if (call.Method is TakeDamageCall or TakeStaminaCall)
        {
            if (!OneArgument(call, NetValueKind.Float)) return "expects one float";
            float damage = call.Args[0].AsFloat;
            if (damage < 0f || damage > MaxHitDamage) return "damage out of range";
            var attacker = GetComponent<User_Stats>().Target?.GameObject.GetComponent<RoomView>();
            return attacker != null && call.Sender == attacker.View.OwnerActor ? null : "sender does not own the attacking fighter";
        }
        return "not a call of this object";
    }

    static bool OneArgument(RpcCall call, NetValueKind kind) => call.Args.Count == 1 && call.Args[0].Kind == kind;

    bool HeardFrom(StreamInfo info)
    {
        if (!service.Heard(info.SenderActor)) return false;
        if (info.SenderActor == View.OwnerActor) return true;
        Reject(info.SenderActor, "stream of a view it does not own");
        return false;
    }

    static float MaxDamage()
    {
        float max = 0f;
        foreach (var move in MoveTable.Attacks) max = MathF.Max(max, move.Damage);
        return max;
    }

    readonly record struct StreamCall(NetStream Stream, StreamInfo Info);

    // Hands the stream to an observed component through the engine, so a faulting component is reported like any other.
    sealed class Observer(RoomView view, Behaviour component) : IStreamObserver
    {
        public void OnSerializeView(NetStream stream, StreamInfo info)
        {
            if (stream.IsReading && !view.HeardFrom(info)) return;
            view.World.Call(component, nameof(OnSerializeView), Serialize, new StreamCall(stream, info));
        }
    }
}
