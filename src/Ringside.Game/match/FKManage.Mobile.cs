using Ringside.Game.Controls;

namespace Ringside.Game.Match;

// The touch scheme: the joystick feeds the fighter every frame, the four buttons set its requests.
public sealed partial class FKManage
{
    void MobileInput()
    {
        var stick = LeftAndroidController.LeftController(World).FinalDirection;
        var fighter = PlayerOwnStats;
        fighter.Speed = -stick.Y;
        fighter.Dir = stick.X;
    }

    /// <summary>Punch button: 1 on press (one counted punch), any other value on release.</summary>
    public void PunchFunc(int value)
    {
        var fighter = PlayerStats;
        fighter.Punch = value == 1;
        if (fighter.Punch) fighter.PlayerPunchNumber += 1;
    }

    /// <summary>Kick button: 1 on press (one counted kick), any other value on release.</summary>
    public void KickFunc(int value)
    {
        var fighter = PlayerStats;
        fighter.Kick = value == 1;
        if (fighter.Kick) fighter.PlayerKickNumber += 1;
    }

    /// <summary>Block button: 1 on press, any other value on release.</summary>
    public void BlockFunc(int value) => PlayerStats.Block = value == 1;

    /// <summary>Dodge button: 1 on press, any other value on release.</summary>
    public void DodgeFunc(int value) => PlayerStats.Dodge = value == 1;
}
