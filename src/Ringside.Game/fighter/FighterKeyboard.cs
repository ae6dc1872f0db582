using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>A fighter's keyboard and axis input, read on the physics step while its keyboard switch is on: movement, guard, dodge and attacks with their counts.</summary>
public sealed class FighterKeyboard(User_Stats fighter)
{
    // The frame whose press was last counted: a press is seen by every physics step of its frame but is one punch.
    long punchCountedFrame = -1;
    long kickCountedFrame = -1;

    public void InputStats()
    {
        var input = fighter.Input;
        fighter.Speed = -input.GetAxis("Vertical");
        fighter.Dir = input.GetAxis("Horizontal");
        fighter.stateInfo = fighter.anim.GetCurrentStateInfo(0);
        bool free = FighterAnimator.InLocomotion(fighter.stateInfo);
        if (free) fighter.Motion.PlayerRetargetting();
        fighter.Dodge = free && (input.GetButtonDown("Dodge") || input.GetKeyDown(Key.E));
        // The guard goes up from free movement and stays up while the button is held.
        bool guarding = free || (fighter.Block && fighter.stateInfo.IsName(FighterAnimator.BlockState));
        fighter.Block = guarding && fighter.Stamina > 10f && (input.GetButton("Block") || input.GetKeyDown(Key.R));

        if (fighter.anim.GetFloat(FighterAnimator.Attacking) != 1f && fighter.Stamina > 10f)
        {
            fighter.Punch = input.GetButtonDown("Punch") || (input.GetKeyDown(Key.G) && !fighter.Block);
            if (fighter.Punch)
            {
                fighter.styleID = fighter.Random.Range(0, 5);
                CountPress(ref fighter.PlayerPunchNumber, ref punchCountedFrame);
            }
            fighter.Kick = input.GetButtonDown("Kick") || input.GetKeyDown(Key.F);
            if (fighter.Kick)
            {
                fighter.styleID = fighter.Random.Range(0, 5);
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
