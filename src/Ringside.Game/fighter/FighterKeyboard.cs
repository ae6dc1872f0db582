using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>A fighter's keyboard and axis input, read on the physics step while its keyboard switch is on: movement, guard, dodge and attacks with their counts.</summary>
public sealed class FighterKeyboard(User_Stats fighter)
{
    /// <summary>Attack variant 0..4, drawn with each keyboard punch or kick.</summary>
    internal int styleID;

    // The frame whose press was last counted: a press is seen by every physics step of its frame but is one punch.
    long punchCountedFrame = -1;
    long kickCountedFrame = -1;

    public void InputStats()
    {
        var input = fighter.Input;
        fighter.Speed = -input.GetAxis("Vertical");
        fighter.Dir = input.GetAxis("Horizontal");
        fighter.stateInfo = fighter.anim.GetCurrentStateInfo(0);
        if (FighterAnimator.InLocomotion(fighter.stateInfo))
        {
            fighter.Motion.PlayerRetargetting();
            fighter.Dodge = input.GetButtonDown("Dodge") || input.GetKeyDown(Key.E);
            fighter.Block = fighter.Stamina > 10f && (input.GetButton("Block") || input.GetKeyDown(Key.R));
        }
        else
        {
            fighter.Dodge = false;
            fighter.Block = false;
        }

        if (fighter.anim.GetFloat(FighterAnimator.Attacking) != 1f && fighter.Stamina > 10f)
        {
            fighter.Punch = input.GetButtonDown("Punch") || (input.GetKeyDown(Key.G) && !fighter.Block);
            if (fighter.Punch)
            {
                styleID = fighter.Random.Range(0, 5);
                CountPress(ref fighter.PlayerPunchNumber, ref punchCountedFrame);
            }
            fighter.Kick = input.GetButtonDown("Kick") || input.GetKeyDown(Key.F);
            if (fighter.Kick)
            {
                styleID = fighter.Random.Range(0, 5);
                CountPress(ref fighter.PlayerKickNumber, ref kickCountedFrame);
            }
        }
        else
        {
            fighter.Punch = false;
            fighter.Kick = false;
        }
    }

    void CountPress(ref int count, ref long countedFrame)
    {
        long frame = fighter.Time.FrameCount;
        if (countedFrame == frame) return;
        countedFrame = frame;
        count++;
    }
}
