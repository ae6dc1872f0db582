using System.Collections.Immutable;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Net;

namespace Ringside.Game.Online;

/// <summary>An object's view in the room: a fixed id every device shares, the components its stream carries, and its checked remote calls.</summary>
/// <remarks>
/// Streams are heard only from the view's owner and remote calls only from the player entitled to send them; anything
/// else is dropped with a log line, and a player that keeps sending such traffic is ignored. A hit is charged only on the
/// device that owns the fighter it lands on, and only if that fighter's opponent was seen attacking within reach; a hit
/// that fails that test may be an honest one that lag made late, so it is dropped without counting against its sender.
/// </remarks>
public sealed class RoomView : Behaviour
{
    public const string SetNameCall = "SetName";
    public const string TakeDamageCall = "TakeDamage";
    public const string TakeStaminaCall = "TakeStamina";

    /// <summary>The master's round clock: seconds left to the end of the round, countdown included, and when on the master's network clock.</summary>
    public const string SyncClockCall = "SyncClock";

    /// <summary>A player's own fighter at the end of its match: punches, kicks, and whether it is down.</summary>
    public const string MatchReportCall = "MatchReport";

    /// <summary>A player asks to fight the same opponent again.</summary>
    public const string RematchCall = "Rematch";

    /// <summary>Scene view id, the same on every device (1..999).</summary>
    public int ViewId;

    /// <summary>The components written into and read from the stream, in this order; each is an <see cref="IStreamObserver"/>.</summary>
    public Behaviour[] ObservedComponents = [];

    /// <summary>The largest damage one hit can do: the heaviest move at full strength.</summary>
    public static readonly float MaxHitDamage = MaxDamage();

    const string AfterEnd = "the round is not running";

    /// <summary>The largest count a match report may give.</summary>
    public const int MaxReportedCount = 100_000;

    static readonly ImmutableArray<NetValueKind> OneInt = [NetValueKind.Int];
    static readonly ImmutableArray<NetValueKind> OneFloat = [NetValueKind.Float];
    static readonly ImmutableArray<NetValueKind> TwoFloats = [NetValueKind.Float, NetValueKind.Float];
    static readonly ImmutableArray<NetValueKind> Report = [NetValueKind.Int, NetValueKind.Int, NetValueKind.Bool];

    static readonly Action<Component, float> TakeDamage = HitCall(TakeDamageCall);
    static readonly Action<Component, float> TakeStamina = HitCall(TakeStaminaCall);
    static Action<Component, float> HitCall(string method) =>
        MethodBinder.ActionFloat(typeof(HitReaction), method) ?? throw new MissingMethodException(nameof(HitReaction), method);
    static readonly Action<Component, int> SetName = static (c, id) => ((PlayerNetworkControl)c).SetName(id);
    static readonly Action<Component, StreamCall> Serialize = static (c, s) => ((IStreamObserver)c).OnSerializeView(s.Stream, s.Info);
    static readonly Action<Component, RpcCall> MatchCall = static (c, call) => ((GlobalNetworkControl)c).MatchCall(call);

    OnlineService service = null!;
    IStreamObserver[] observers = [];
    GlobalNetworkControl? match;

    public NetView View { get; private set; } = null!;

    /// <summary>True when this device owns the view and so sends its stream and its fighter's hits.</summary>
    public bool IsMine => View.IsMine;

    public RoomClient Client => service.Client;

    /// <summary>Hits charged to this fighter on this device: the remote calls that passed every check.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>Hits on this fighter that arrived once the round was over here (sent before the sender saw the end).</summary>
    public int HitsAfterEnd { get; private set; }

    /// <summary>Hits on this fighter that no attack seen within reach answered.</summary>
    public int HitsUnanswered { get; private set; }

    // The connection on the director's object; it decides whether the match takes hits and hears the match's calls.
    GlobalNetworkControl Match => match ??= FindRequiredWithTag(HitReaction.DirectorTag).GetRequiredComponent<GlobalNetworkControl>();

    protected override void Awake()
    {
        service = GameServices.Of(World).Online;
        View = service.Client.RegisterView(ViewId);
        observers = [.. ObservedComponents.Select(c => (IStreamObserver)new Observer(this, c))];
        foreach (var observer in observers) View.AddObserver(observer);
        View.RpcReceived += OnRemoteCall;
    }

    // The room can outlive the scene (a rematch): a view must not keep feeding components that are gone.
    protected override void OnDestroy()
    {
        StopStream();
        View.RpcReceived -= OnRemoteCall;
    }

    /// <summary>Stops this object's stream both ways, so that what is still under way of this match is neither sent nor applied.</summary>
    public void StopStream()
    {
        foreach (var observer in observers) View.RemoveObserver(observer);
        observers = [];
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
        switch (call.Method)
        {
            case SetNameCall:
                World.Call(GetRequiredComponent<PlayerNetworkControl>(), SetNameCall, SetName, call.Args[0].AsInt);
                break;
            case TakeDamageCall or TakeStaminaCall:
                if (IsMine) Charge(call);
                break;
            default:
                World.Call(Match, call.Method, MatchCall, call);
                break;
        }
    }

    // A hit on the fighter this device owns: charged once here, and shown on the other device through the stream.
    void Charge(RpcCall call)
    {
        var attacker = GetRequiredComponent<User_Stats>().Target.GameObject.GetRequiredComponent<PlayerNetworkControl>();
        string? why = Match.AcceptsHits ? attacker.Attacks.Spend(Client.Now) : AfterEnd;
        if (why != null)
        {
            if (why == AfterEnd) HitsAfterEnd++;
            else HitsUnanswered++;
            service.Refused($"Dropped remote call '{call.Method}' ({why}) from player {call.Sender} on {Name}");
            return;
        }
        HitsTaken++;
        World.Call(GetRequiredComponent<HitReaction>(), call.Method, call.Method == TakeDamageCall ? TakeDamage : TakeStamina, call.Args[0].AsFloat);
    }

    // Why a call must not be applied here, or null when it may.
    string? Refusal(RpcCall call)
    {
        switch (call.Method)
        {
            case SetNameCall:
                if (!Arguments(call, OneInt.AsSpan())) return "expects one int";
                if (call.Sender != View.OwnerActor) return "sender does not own this fighter";
                return call.Args[0].AsInt == call.Sender ? null : "names another player";
            case TakeDamageCall or TakeStaminaCall:
                if (!Arguments(call, OneFloat.AsSpan())) return "expects one float";
                float damage = call.Args[0].AsFloat;
                if (damage < 0f || damage > MaxHitDamage) return "damage out of range";
                var attacker = GetRequiredComponent<User_Stats>().Target?.GameObject.GetComponent<RoomView>();
                return attacker != null && call.Sender == attacker.View.OwnerActor ? null : "sender does not own the attacking fighter";
            case SyncClockCall:
                if (!Arguments(call, TwoFloats.AsSpan())) return "expects two floats";
                if (call.Sender != Client.CurrentRoom?.MasterActor) return "sender is not the room's master";
                return call.Sender == View.OwnerActor ? null : "sender does not own this fighter";
            case MatchReportCall:
                if (!Arguments(call, Report.AsSpan())) return "expects two ints and a bool";
                if (!Counted(call.Args[0]) || !Counted(call.Args[1])) return "count out of range";
                return call.Sender == View.OwnerActor ? null : "sender does not own this fighter";
            case RematchCall:
                if (call.Args.Count != 0) return "expects no arguments";
                return call.Sender == View.OwnerActor ? null : "sender does not own this fighter";
            default:
                return "not a call of this object";
        }
    }

    static bool Counted(NetValue count) => count.AsInt is >= 0 and <= MaxReportedCount;

    static bool Arguments(RpcCall call, ReadOnlySpan<NetValueKind> kinds)
    {
        if (call.Args.Count != kinds.Length) return false;
        for (int i = 0; i < kinds.Length; i++)
            if (call.Args[i].Kind != kinds[i]) return false;
        return true;
    }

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
