using Ringside.Engine;

namespace Ringside.Game.Match;

/// <summary>The three timed intro shots that can open a round: the player's close-up, the opponent's, and the hand-back to the fight camera.</summary>
/// <remarks>Shots 2 and 3 run as delayed calls of the director by name, so a pause holds them.</remarks>
public sealed class IntroShots(MatchStage stage)
{
    const float IntroShotGap = 3f;
    const float CloseShotFieldOfView = 35f;

    /// <summary>The scene switch for the shots.</summary>
    public bool CinemeticStart;

    bool ShowCam1;
    bool ShowCam2;
    bool ShowCam3;

    /// <summary>Every frame once the match has started.</summary>
    public void StartCine()
    {
        if (!ShowCam1)
        {
            Show1();
            return;
        }
        // Every waiting frame adds a pending call; the first frame after a shot cancels the leftovers.
        var director = stage.Director;
        if (!ShowCam2)
        {
            director.Invoke(nameof(FKManage.Show2), IntroShotGap);
            return;
        }
        director.CancelInvoke(nameof(FKManage.Show2));
        if (!ShowCam3) director.Invoke(nameof(FKManage.Show3), IntroShotGap);
        else director.CancelInvoke(nameof(FKManage.Show3));
    }

    /// <summary>Close shot on the player's fighter, without the fight interface.</summary>
    public void Show1()
    {
        MatchStage.Place(stage.CameraScript.GameCamera, stage.PlayerOwnStats.CineTracker);
        ShowCam1 = true;
        stage.GameScreenUI.SetActive(false);
        stage.MainCamera.FieldOfView = CloseShotFieldOfView;
    }

    /// <summary>Close shot on the opponent.</summary>
    public void Show2()
    {
        MatchStage.Place(stage.CameraScript.GameCamera, stage.EnemyStats.CineTracker);
        ShowCam2 = true;
    }

    /// <summary>Back to the rig's fight camera, with the interface.</summary>
    public void Show3()
    {
        MatchStage.Place(stage.CameraScript.GameCamera, stage.CameraScript.MainCamHolder);
        ShowCam3 = true;
        stage.GameScreenUI.SetActive(true);
        stage.MainCamera.FieldOfView = MatchStage.FightFieldOfView;
    }
}
