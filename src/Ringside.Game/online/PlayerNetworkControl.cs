using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Net;

namespace Ringside.Game.Online;

/// <summary>Mirrors a fighter's requests, health and stamina from the device that owns it to the other, and names it after its player.</summary>
/// <remarks>
/// The owner's health and stamina are the fighter's: the other device shows them and never charges hits of its own. The
/// punch and kick flags of the stream say when the owner's fighter starts an attack, for <see cref="AttackHold"/> from
/// its wind-up: a request lasts a single step and may come to nothing, and one held down may chain several attacks,
/// where the other device must see each attack once, through the loss of a frame or two, to play it and to weigh the
/// hit that follows.
/// </remarks>
public sealed class PlayerNetworkControl : Behaviour, IStreamObserver
{
    /// <summary>Seconds the stream's punch or kick flag stays up after the owner's fighter starts an attack.</summary>
    public const float AttackHold = 0.1f;

    public User_Stats AS_Scripts = null!;
    float SycSpeed;
    float SycDir;
    bool SycDodge;
    bool SycBlock;
    bool SycPunch;
    bool SycKick;
    float SycHealth = 100f;
    float SycStamina = 100f;

    static readonly ImmutableArray<NetValueKind> Layout =
    [
        NetValueKind.Float, NetValueKind.Float,
        NetValueKind.Bool, NetValueKind.Bool, NetValueKind.Bool, NetValueKind.Bool,
        NetValueKind.Float, NetValueKind.Float,
    ];

    RoomView? view;
    HitReaction? hits;
    int attacksSent;
    double punchUntil = double.NegativeInfinity;
    double kickUntil = double.NegativeInfinity;

    RoomView View => view ??= GetRequiredComponent<RoomView>();

    HitReaction Hits => hits ??= GetRequiredComponent<HitReaction>();

    /// <summary>On the device that does not own the fighter: the attacks it was seen starting, which its owner's hits must answer.</summary>
    public AttackLedger Attacks { get; } = new();

    protected override void Update()
    {
        var s = AS_Scripts;
        if (View.IsMine)
        {
            (SycSpeed, SycDir, SycDodge, SycBlock) = (s.Speed, s.Dir, s.Dodge, s.Block);
            (SycPunch, SycKick, SycHealth, SycStamina) = (s.Punch, s.Kick, s.Health, s.Stamina);
            return;
        }
        (s.Speed, s.Dir, s.Dodge, s.Block) = (SycSpeed, SycDir, SycDodge, SycBlock);
        (s.Punch, s.Kick, s.Health, s.Stamina) = (SycPunch, SycKick, SycHealth, SycStamina);
        float reach = Hits.DistanceToReact + AttackLedger.ReachSlack;
        if (s.Target != null && Vector3.DistanceSquared(Transform.Position, s.Target.Position) < reach * reach) Attacks.Near(View.Client.Now);
    }

    /// <summary>Remote call "SetName": this fighter takes the nickname of the room player <paramref name="playerID"/>.</summary>
    public void SetName(int playerID)
    {
        foreach (var player in View.Client.PlayerList)
            if (player.ActorNumber == playerID) GameObject.Name = player.NickName;
    }

    public void OnSerializeView(NetStream stream, StreamInfo info)
    {
        // The stream's own clock: its frames go out by it, and the attacks and hits they answer are timed by it.
        double now = View.Client.Now;
        if (stream.IsWriting)
        {
            var s = AS_Scripts;
            stream.Write(s.Speed);
            stream.Write(s.Dir);
            stream.Write(s.Dodge);
            stream.Write(s.Block);
            TakeAttackStarts(now);
            stream.Write(now < punchUntil);
            stream.Write(now < kickUntil);
            stream.Write(s.Health);
            stream.Write(s.Stamina);
            return;
        }
        if (!stream.NextAre(Layout.AsSpan()))
        {
            View.Reject(info.SenderActor, "control stream of another layout");
            return;
        }
        SycSpeed = stream.ReadFloat();
        SycDir = stream.ReadFloat();
        SycDodge = stream.ReadBool();
        SycBlock = stream.ReadBool();
        SycPunch = stream.ReadBool();
        SycKick = stream.ReadBool();
        SycHealth = stream.ReadFloat();
        SycStamina = stream.ReadFloat();
        Attacks.Seen(SycPunch || SycKick, now);
    }

    // An attack clip begun since the last frame sent raises its kind's flag for the hold.
    void TakeAttackStarts(double now)
    {
        if (Hits.AttacksStarted == attacksSent) return;
        attacksSent = Hits.AttacksStarted;
        if (AS_Scripts.Motion.actionID == FighterMotion.KickAction) kickUntil = now + AttackHold;
        else punchUntil = now + AttackHold;
    }
}
