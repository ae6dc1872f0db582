using Ringside.Engine;
using Ringside.Game.Controls;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

/// <summary>The fight's control scheme: keyboard or touch, the interface shown for it, and under touch the joystick and the four buttons feeding the player's fighter.</summary>
public sealed class FightControls(MatchStage stage)
{
    public FKManage.ControlSetUp ControlScheme;

    /// <summary>Shown for the keyboard scheme.</summary>
    public GameObject ControlSchemeOBJ = null!;

    /// <summary>The on-screen joystick and buttons, shown for the touch scheme.</summary>
    public GameObject MobileControlOBJ = null!;

    /// <summary>The pause button, shown only while the game can be paused; a scene without a pause menu has none.</summary>
    public GameObject? PauseButton;

    // Scene values that no behaviour reads.
    internal float Smoothness;
    internal float DeltaTime;

    bool AppliedControlScheme;

    // The buttons as the finger holds them, and the press the buffer let out for this frame.
    bool punchHeld;
    bool kickHeld;
    bool dodgeHeld;
    FighterAction lettingOut;

    public bool Touch => ControlScheme == FKManage.ControlSetUp.Mobile;

    /// <summary>Set while the keys steer another fighter: the practice dummy, while the player records its moves.</summary>
    public bool KeysElsewhere;

    // A fighter that plays itself takes no keyboard input, which would overwrite its AI's requests on every physics step.
    public void ControlSetup() =>
        stage.PlayerStats.SetInput = ControlScheme == FKManage.ControlSetUp.Keyboard && stage.PlayerAI == null && !KeysElsewhere;

    /// <summary>Shows the scheme's interface and hides the other's, once per scene.</summary>
    public void ShowScheme()
    {
        if (AppliedControlScheme) return;
        ControlSchemeOBJ.SetActive(!Touch);
        MobileControlOBJ.SetActive(Touch);
        AppliedControlScheme = true;
    }

    /// <summary>The end screen takes over: no legend, no touch controls, no pause.</summary>
    public void HideAll()
    {
        ControlSchemeOBJ.SetActive(false);
        MobileControlOBJ.SetActive(false);
        ShowPause(false);
    }

    public void ShowPause(bool pausable)
    {
        if (PauseButton != null && PauseButton.ActiveSelf != pausable) PauseButton.SetActive(pausable);
    }

    /// <summary>The joystick's direction as the fighter's movement request, and a buffered press let out, every frame.</summary>
    public void MobileInput()
    {
        var joystick = LeftAndroidController.LeftController(stage.Director.World)
            ?? throw new InvalidOperationException("The touch controls have no joystick in this scene.");
        var stick = joystick.FinalDirection;
        var fighter = stage.PlayerOwnStats;
        fighter.Speed = -stick.Y;
        fighter.Dir = stick.X;
        LetOutBuffered(stage.PlayerStats);
    }

    // A tap the fighter was too busy for stands for one frame once it is free; after that the request follows the finger again.
    void LetOutBuffered(User_Stats fighter)
    {
        if (lettingOut != FighterAction.None) Raise(fighter, lettingOut, Holding(lettingOut));
        lettingOut = FighterAction.None;
        if (fighter.Buffer.Held == FighterAction.None || !fighter.Free) return;
        lettingOut = fighter.Buffer.LetOut(fighter.Time.TimeSinceStart).Action;
        if (lettingOut != FighterAction.None) Raise(fighter, lettingOut, true);
    }

    bool Holding(FighterAction action) => action switch
    {
        FighterAction.Punch => punchHeld,
        FighterAction.Kick => kickHeld,
        _ => dodgeHeld,
    };

    static void Raise(User_Stats fighter, FighterAction action, bool on)
    {
        if (action == FighterAction.Punch) fighter.Punch = on;
        else if (action == FighterAction.Kick) fighter.Kick = on;
        else fighter.Dodge = on;
    }

    /// <summary>Punch button: 1 on press (one counted punch), any other value on release.</summary>
    public void PunchFunc(int value)
    {
        var fighter = stage.PlayerStats;
        fighter.Punch = punchHeld = value == 1;
        if (!fighter.Punch) return;
        fighter.PlayerPunchNumber += 1;
        KeepWhileBusy(fighter, FighterAction.Punch);
    }

    /// <summary>Kick button: 1 on press (one counted kick), any other value on release.</summary>
    public void KickFunc(int value)
    {
        var fighter = stage.PlayerStats;
        fighter.Kick = kickHeld = value == 1;
        if (!fighter.Kick) return;
        fighter.PlayerKickNumber += 1;
        KeepWhileBusy(fighter, FighterAction.Kick);
    }

    /// <summary>Block button: 1 on press, any other value on release.</summary>
    public void BlockFunc(int value) => stage.PlayerStats.Block = value == 1;

    /// <summary>Dodge button: 1 on press, any other value on release.</summary>
    public void DodgeFunc(int value)
    {
        var fighter = stage.PlayerStats;
        fighter.Dodge = dodgeHeld = value == 1;
        if (fighter.Dodge) KeepWhileBusy(fighter, FighterAction.Dodge);
    }

    // The button's request stands while it is held; a tap let go before the fighter is free would be lost without the buffer.
    static void KeepWhileBusy(User_Stats fighter, FighterAction action)
    {
        if (!fighter.Free) fighter.Buffer.Hold(action, fighter.Time.TimeSinceStart, alreadyCounted: true);
    }
}
