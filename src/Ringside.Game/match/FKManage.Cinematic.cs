namespace Ringside.Game.Match;

// The three timed intro shots that can open a round.
public sealed partial class FKManage
{
    const float IntroShotGap = 3f;
    const float CloseShotFieldOfView = 35f;

    public void StartCine()
    {
        if (!MatchStarted) return;
        if (!ShowCam1)
        {
            Show1();
            return;
        }
        // Every waiting frame adds a pending call; the first frame after a shot cancels the leftovers.
        if (!ShowCam2)
        {
            Invoke(nameof(Show2), IntroShotGap);
            return;
        }
        CancelInvoke(nameof(Show2));
        if (!ShowCam3) Invoke(nameof(Show3), IntroShotGap);
        else CancelInvoke(nameof(Show3));
    }

    /// <summary>Close shot on the player's fighter, without the fight interface.</summary>
    public void Show1()
    {
        Place(CameraScript.GameCamera, PlayerOwnStats.CineTracker);
        ShowCam1 = true;
        GameScreenUI.SetActive(false);
        MainCamera.FieldOfView = CloseShotFieldOfView;
    }

    /// <summary>Close shot on the opponent.</summary>
    public void Show2()
    {
        Place(CameraScript.GameCamera, EnemyStats.CineTracker);
        ShowCam2 = true;
    }

    /// <summary>Back to the rig's fight camera, with the interface.</summary>
    public void Show3()
    {
        Place(CameraScript.GameCamera, CameraScript.MainCamHolder);
        ShowCam3 = true;
        GameScreenUI.SetActive(true);
        MainCamera.FieldOfView = FightFieldOfView;
    }
}
