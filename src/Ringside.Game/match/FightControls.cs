using Ringside.Engine;
using Ringside.Game.Controls;

namespace Ringside.Game.Match;

/// <summary>The fight's control scheme: keyboard or touch, the interface shown for it, and under touch the joystick and the four buttons feeding the player's fighter.</summary>
public sealed class FightControls(MatchStage stage)
{
    public FKManage.ControlSetUp ControlScheme;

    /// <summary>Shown for the keyboard scheme.</summary>
    public GameObject ControlSchemeOBJ;

    /// <summary>The on-screen joystick and buttons, shown for the touch scheme.</summary>
    public GameObject MobileControlOBJ;

    // Scene values that no behaviour reads.
    internal float Smoothness;
    internal float DeltaTime;

    bool AppliedControlScheme;

    public bool Touch => ControlScheme == FKManage.ControlSetUp.Mobile;

    // A fighter that plays itself takes no keyboard input, which would overwrite its AI's requests on every physics step.
    public void ControlSetup() => stage.PlayerStats.SetInput = ControlScheme == FKManage.ControlSetUp.Keyboard && stage.PlayerAI == null;

    /// <summary>Shows the scheme's interface and hides the other's, once per scene.</summary>
    public void ShowScheme()
    {
        if (AppliedControlScheme) return;
        ControlSchemeOBJ.SetActive(!Touch);
        MobileControlOBJ.SetActive(Touch);
        AppliedControlScheme = true;
    }

    /// <summary>The joystick's direction as the fighter's movement request, every frame.</summary>
    public void MobileInput()
    {
        var stick = LeftAndroidController.LeftController(stage.Director.World).FinalDirection;
        var fighter = stage.PlayerOwnStats;
        fighter.Speed = -stick.Y;
        fighter.Dir = stick.X;
    }

    /// <summary>Punch button: 1 on press (one counted punch), any other value on release.</summary>
    public void PunchFunc(int value)
    {
        var fighter = stage.PlayerStats;
        fighter.Punch = value == 1;
        if (fighter.Punch) fighter.PlayerPunchNumber += 1;
    }

    /// <summary>Kick button: 1 on press (one counted kick), any other value on release.</summary>
    public void KickFunc(int value)
    {
        var fighter = stage.PlayerStats;
        fighter.Kick = value == 1;
        if (fighter.Kick) fighter.PlayerKickNumber += 1;
    }

    /// <summary>Block button: 1 on press, any other value on release.</summary>
    public void BlockFunc(int value) => stage.PlayerStats.Block = value == 1;

    /// <summary>Dodge button: 1 on press, any other value on release.</summary>
    public void DodgeFunc(int value) => stage.PlayerStats.Dodge = value == 1;
}
