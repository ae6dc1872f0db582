using System.Collections.Immutable;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Net;

namespace Ringside.Game.Online;

/// <summary>Mirrors a fighter's requests, health and stamina from the device that owns it to the other, and names it after its player.</summary>
public sealed class PlayerNetworkControl : Behaviour, IStreamObserver
{
    public User_Stats AS_Scripts;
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

    RoomView view;

    RoomView View => view ??= GetComponent<RoomView>();

    protected override void Update()
    {
        var s = AS_Scripts;
        if (View.IsMine)
        {
            (SycSpeed, SycDir, SycDodge, SycBlock) = (s.Speed, s.Dir, s.Dodge, s.Block);
            (SycPunch, SycKick, SycHealth, SycStamina) = (s.Punch, s.Kick, s.Health, s.Stamina);
        }
        else
        {
            (s.Speed, s.Dir, s.Dodge, s.Block) = (SycSpeed, SycDir, SycDodge, SycBlock);
            (s.Punch, s.Kick, s.Health, s.Stamina) = (SycPunch, SycKick, SycHealth, SycStamina);
        }
    }

    /// <summary>Remote call "SetName": this fighter takes the nickname of the room player <paramref name="playerID"/>.</summary>
    public void SetName(int playerID)
    {
        foreach (var player in View.Client.PlayerList)
            if (player.ActorNumber == playerID) GameObject.Name = player.NickName;
    }

    public void OnSerializeView(NetStream stream, StreamInfo info)
    {
        if (stream.IsWriting)
        {
            var s = AS_Scripts;
            stream.Write(s.Speed);
            stream.Write(s.Dir);
            stream.Write(s.Dodge);
            stream.Write(s.Block);
            stream.Write(s.Punch);
            stream.Write(s.Kick);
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
    }
}
