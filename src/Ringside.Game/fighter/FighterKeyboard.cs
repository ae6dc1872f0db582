using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>A fighter's keyboard and axis input, read on the physics step while its keyboard switch is on: movement, guard, dodge and attacks with their counts.</summary>
/// <remarks>
/// Each press reaches one physics step (the engine latches it), and what that step raises stands for the rest of its frame,
/// so a frame that runs several steps still hands the request to the animator. A punch, kick or dodge the fighter is too
/// busy for waits in the fighter's buffer and comes out when it is free.
/// </remarks>
public sealed class FighterKeyboard(User_Stats fighter)
{
    // The frame whose first physics step read the keys.
    long readFrame = -1;

    public void InputStats()
    {
        var input = fighter.Input;
        long frame = fighter.Time.FrameCount;
        bool laterStep = frame == readFrame;
        readFrame = frame;

        fighter.Speed = -input.GetAxis("Vertical");
        fighter.Dir = input.GetAxis("Horizontal");
        fighter.stateInfo = fighter.anim.GetCurrentStateInfo(0);
        bool moving = FighterAnimator.InLocomotion(fighter.stateInfo);
        if (moving) fighter.Motion.PlayerRetargetting();
        Guard(input, moving, laterStep);

        bool dodge = input.GetButtonDown("Dodge") || input.GetKeyDown(Key.E);
        bool punch = input.GetButtonDown("Punch") || (input.GetKeyDown(Key.G) && !fighter.Block);
        bool kick = input.GetButtonDown("Kick") || input.GetKeyDown(Key.F);
        bool canAttack = fighter.anim.GetFloat(FighterAnimator.Attacking) != 1f && fighter.Stamina > 10f;

        bool dodged = moving && dodge;
        bool punched = canAttack && punch;
        bool kicked = canAttack && kick;
        if (punched) Attack(ref fighter.PlayerPunchNumber);
        if (kicked) Attack(ref fighter.PlayerKickNumber);
        bool pressed = dodge || punch || kick;
        if (!fighter.Free) HoldWhileBusy(dodge && !moving, punch, kick, punched || kicked);
        // A press made while free is the latest: it replaces whatever was kept.
        else if (pressed) fighter.Buffer.Clear();
        else if (!laterStep) LetOutBuffered(ref dodged, ref punched, ref kicked);

        fighter.Dodge = dodged || laterStep && fighter.Dodge;
        fighter.Punch = punched || laterStep && fighter.Punch;
        fighter.Kick = kicked || laterStep && fighter.Kick;
    }

    // The held block button keeps the guard up in free movement and in the guard itself; R raises it for its step.
    void Guard(InputSystem input, bool moving, bool laterStep)
    {
        bool guarding = moving || fighter.stateInfo.IsName(FighterAnimator.BlockState);
        bool block = fighter.Stamina > 10f && (guarding && input.GetButton("Block") || moving && input.GetKeyDown(Key.R));
        fighter.Block = block || laterStep && fighter.Block;
    }

    // The latest press the fighter cannot act on now replaces what the buffer held; an attack raised anyway is counted already.
    void HoldWhileBusy(bool dodge, bool punch, bool kick, bool raisedAttack)
    {
        var now = fighter.Time.TimeSinceStart;
        if (kick) fighter.Buffer.Hold(FighterAction.Kick, now, raisedAttack);
        else if (punch) fighter.Buffer.Hold(FighterAction.Punch, now, raisedAttack);
        else if (dodge) fighter.Buffer.Hold(FighterAction.Dodge, now, alreadyCounted: true);
    }

    void LetOutBuffered(ref bool dodged, ref bool punched, ref bool kicked)
    {
        var (action, uncounted) = fighter.Buffer.LetOut(fighter.Time.TimeSinceStart);
        switch (action)
        {
            case FighterAction.Dodge:
                dodged = true;
                break;
            case FighterAction.Punch when fighter.Stamina > 10f:
                punched = true;
                DrawStyle();
                if (uncounted) fighter.PlayerPunchNumber++;
                break;
            case FighterAction.Kick when fighter.Stamina > 10f:
                kicked = true;
                DrawStyle();
                if (uncounted) fighter.PlayerKickNumber++;
                break;
        }
    }

    void Attack(ref int count)
    {
        DrawStyle();
        count++;
    }

    void DrawStyle() => fighter.styleID = fighter.Random.Range(0, 5);
}
