using Ringside.Engine;

namespace Ringside.Game.Match;

/// <summary>
/// The knock-out test, every frame: with both fighters up the fight view; with one down the knock-out screen, the camera
/// on the winner's close-up, the winner held still, and the match end started once.
/// </summary>
public sealed class KnockOutTest(MatchStage stage, RoundFlow round, MatchOutcome outcome, MatchFinish finish, EndScreen screen)
{
    const float KnockOutFieldOfView = 40f;
    const RigidbodyConstraints KnockOutConstraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

    /// <summary>Shown while a fighter is down.</summary>
    public GameObject EndScreenUI = null!;

    bool playerDownSeen;
    bool enemyDownSeen;

    public void EndRound()
    {
        var enemy = stage.EnemyStats;
        if (enemy == null) return;
        var player = stage.PlayerStats;
        if (player.Alive && enemy.Alive)
        {
            round.RoundEnded = false;
            EndScreenUI.SetActive(false);
            if (round.RoundStarted && !screen.Showing)
            {
                stage.GameScreenUI.SetActive(true);
                stage.MainCamera.FieldOfView = MatchStage.FightFieldOfView;
            }
            return;
        }
        round.RoundEnded = true;
        // The end screen takes the knock-out band's place.
        EndScreenUI.SetActive(!screen.Showing);
        stage.GameScreenUI.SetActive(false);
        stage.MainCamera.FieldOfView = KnockOutFieldOfView;
        var director = stage.Director;
        if (!player.Alive)
        {
            if (!playerDownSeen)
            {
                playerDownSeen = true;
                stage.Moments.KnockOut(playerDown: true);
                director.StartRoutine(outcome.OffCameraRig());
                director.StartRoutine(outcome.GameOver());
            }
            MatchStage.Place(stage.CameraScript.GameCamera, enemy.CineTracker);
            stage.Enemy.GetRequiredComponent<Rigidbody>().Constraints = KnockOutConstraints;
        }
        if (!enemy.Alive)
        {
            if (!enemyDownSeen)
            {
                enemyDownSeen = true;
                stage.Moments.KnockOut(playerDown: false);
                director.StartRoutine(outcome.OffCameraRig());
            }
            stage.LocalPlayer.GetRequiredComponent<Rigidbody>().Constraints = KnockOutConstraints;
            if (!outcome.iscompleted) director.StartRoutine(outcome.NextLevel());
            finish.playerwon = true;
            MatchStage.Place(stage.CameraScript.GameCamera, player.CineTracker);
        }
    }
}
