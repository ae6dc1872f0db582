using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using Ringside.Net;

namespace Ringside.Game.Online;

/// <summary>Sends a fighter's pose and velocity from its owner and eases the other device's copy towards it, snapping when far off.</summary>
public sealed class MovementSync : Behaviour, IStreamObserver
{
    /// <summary>Stream messages sent and owned views serialised per second, for every view of the client.</summary>
    public const int Rate = 60;

    /// <summary>From this distance to the received position on, the copy jumps instead of easing.</summary>
    public const float SnapDistance = 15f;

    const float Smoothing = 5f;

    Rigidbody rigid = null!;
    Vector3 correctPlayerPos;
    Quaternion correctPlayerRot;
    Vector3 currentVelocity;
    float updateTime;

    // Until the first pose arrives the copy stays where the scene placed it, not at the origin.
    bool received;

    /// <summary>No pose beyond this many metres from the ring's centre, or faster than this many metres a second, is believed.</summary>
    public const float MaxDistance = 1000f;

    static bool Plausible(Vector3 position, Quaternion rotation, Vector3 velocity) =>
        position.Length() <= MaxDistance && velocity.Length() <= MaxDistance && MathF.Abs(rotation.LengthSquared() - 1f) < 0.01f;

    static readonly ImmutableArray<NetValueKind> Layout = [NetValueKind.Vector3, NetValueKind.Quaternion, NetValueKind.Vector3];

    RoomView? view;

    RoomView View => view ??= GetRequiredComponent<RoomView>();

    protected override void Awake() => rigid = GetRequiredComponent<Rigidbody>();

    protected override void Start()
    {
        View.Client.SendRate = Rate;
        View.Client.SerializationRate = Rate;
    }

    protected override void FixedUpdate()
    {
        if (View.IsMine || !received) return;
        var t = Transform;
        var p = t.Position;
        if (Vector3.Distance(p, correctPlayerPos) < SnapDistance)
        {
            float since = (float)Time.TimeSinceStart - updateTime;
            var predicted = correctPlayerPos + currentVelocity * since;
            float k = Mathx.Clamp01(Smoothing * Time.DeltaTime);
            t.SetPositionAndRotation(p + (predicted - p) * k, Quaternion.Lerp(t.Rotation, correctPlayerRot, k));
        }
        else t.SetPositionAndRotation(correctPlayerPos, correctPlayerRot);
    }

    public void OnSerializeView(NetStream stream, StreamInfo info)
    {
        if (stream.IsWriting)
        {
            stream.Write(Transform.Position);
            stream.Write(Transform.Rotation);
            stream.Write(rigid.Velocity);
            return;
        }
        if (!stream.NextAre(Layout.AsSpan()))
        {
            View.Reject(info.SenderActor, "movement stream of another layout");
            return;
        }
        var position = stream.ReadVector3();
        var rotation = stream.ReadQuaternion();
        var velocity = stream.ReadVector3();
        if (Plausible(position, rotation, velocity)) Receive(position, rotation, velocity);
        else View.Reject(info.SenderActor, "movement stream with a pose off the map");
    }

    /// <summary>Takes a received pose as the one to ease towards, stamped with the current game time.</summary>
    internal void Receive(Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        (correctPlayerPos, correctPlayerRot, currentVelocity) = (position, rotation, velocity);
        updateTime = (float)Time.TimeSinceStart;
        received = true;
    }
}
