using System.Collections;
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Match;

/// <summary>Deciding the match: the win rule, the end routines with their end screen and ladder progress, and the ways out of the fight scene.</summary>
public sealed class MatchOutcome(MatchStage stage, RoundFlow round)
{
    const string LadderScene = "LevelSelect";
    const string MenuScene = "MainMenu";
    const int FreshMatchMarker = 3;
    const int FreshMatchRounds = 3;
    static readonly WaitForSeconds GameOverScreenDelay = new(1f);
    static readonly WaitForSeconds GameOverAdDelay = new(2f);
    static readonly WaitForSecondsRealtime GameOverSettle = new(3f);
    static readonly WaitForSeconds NextLevelStopDelay = new(1.5f);
    static readonly WaitForSeconds NextLevelScreenDelay = new(2.5f);
    static readonly WaitForSeconds CameraRigOffDelay = new(0.5f);

    /// <summary>The end-of-match screen with its buttons.</summary>
    public GameObject GameOverUI;

    // The end screen's counts.
    internal Text PlayerPunchText;
    internal Text PlayerKickText;
    internal Text EnemyPunchText;
    internal Text EnemyKickText;

    /// <summary>This scene's level on the career ladder; a win stores it plus one as "level".</summary>
    internal int unlockvalue;

    /// <summary>Levels passed before this one; a win stores it plus one as "LevelPassed".</summary>
    public int levelpassed;

    /// <summary>This level has been won in this scene.</summary>
    public bool iscompleted;

    PreferenceStore Prefs => stage.Director.Prefs;

    /// <summary>The player wins on more punches than the opponent, or with the opponent down; equal counts lose.</summary>
    bool PlayerHasWon() => stage.PlayerStats.PlayerPunchNumber > stage.EnemyAI.EnemyPunchNumber || !stage.EnemyStats.Alive;

    /// <summary>The match end after the player's knock-out or the last round's time-out; online, the room's end.</summary>
    public IEnumerator GameOver() => stage.Room?.MatchOver() ?? LostOrTimedOut();

    /// <summary>The match end after the opponent's knock-out; online, the room's end, started once.</summary>
    public IEnumerator NextLevel()
    {
        if (stage.Room is not { } room) return Won();
        iscompleted = true;
        return room.MatchOver();
    }

    IEnumerator LostOrTimedOut()
    {
        ShowCounts();
        if (PlayerHasWon())
        {
            RaiseLevel();
            levelpassed += 1;
        }
        yield return GameOverScreenDelay;
        GameOverUI.SetActive(true);
        round.isfinishRound = true;
        yield return GameOverAdDelay;
        stage.matchads.ShowInterstitialAd();
        stage.Director.Time.TimeScale = 1f;
        round.NumberOfRounds = FreshMatchRounds;
        stage.entrancemanager.entrancenumber = FreshMatchMarker;
        StoredKeys.Entrancenumber.Write(Prefs, FreshMatchMarker);
        yield return GameOverSettle;
    }

    IEnumerator Won()
    {
        ShowCounts();
        if (PlayerHasWon())
        {
            RaiseLevel();
            levelpassed += 1;
            StoredKeys.LevelPassed.Write(Prefs, levelpassed);
        }
        yield return NextLevelStopDelay;
        stage.PlayerOwnStats.Enabled = false;
        yield return NextLevelScreenDelay;
        stage.matchads.ShowInterstitialAd();
        GameOverUI.SetActive(true);
        round.isfinishRound = true;
        round.NumberOfRounds = FreshMatchRounds;
        stage.entrancemanager.entrancenumber = FreshMatchMarker;
    }

    /// <summary>Switches the camera rig off a moment after a knock-out, so the camera stays on the winner.</summary>
    public IEnumerator OffCameraRig()
    {
        yield return CameraRigOffDelay;
        stage.CameraScript.Enabled = false;
    }

    // The opponent's AI stops counting here, so the counts stay as shown.
    void ShowCounts()
    {
        var player = stage.PlayerStats;
        PlayerPunchText.Content = player.PlayerPunchNumber.ToString(CultureInfo.InvariantCulture);
        PlayerKickText.Content = player.PlayerKickNumber.ToString(CultureInfo.InvariantCulture);
        var ai = stage.EnemyAI;
        EnemyPunchText.Content = ai.EnemyPunchNumber.ToString(CultureInfo.InvariantCulture);
        EnemyKickText.Content = ai.EnemyKickNumber.ToString(CultureInfo.InvariantCulture);
        ai.isdeactive = true;
        if (stage.PlayerAI is { } own) own.isdeactive = true;
    }

    void RaiseLevel()
    {
        unlockvalue += 1;
        StoredKeys.Level.Write(Prefs, unlockvalue);
        iscompleted = true;
    }

    /// <summary>End-screen button: the same level again, as a fresh match.</summary>
    public void RestartLevel()
    {
        stage.Director.Scenes.Load(stage.Director.GameObject.Scene.BuildIndex);
        StoredKeys.DeleteMatchKeys(Prefs);
        stage.matchads.ShowInterstitialAd();
    }

    /// <summary>End-screen button: back to the career ladder.</summary>
    public void ReturnToSelect() => LeaveMatch(LadderScene);

    /// <summary>End-screen button: back to the main menu.</summary>
    public void QuitGame() => LeaveMatch(MenuScene);

    void LeaveMatch(string scene)
    {
        var scenes = stage.Director.Scenes;
        if (!PlayerHasWon())
        {
            scenes.Load(scene);
            StoredKeys.DeleteMatchKeys(Prefs);
            return;
        }
        StoredKeys.LevelPassed.Write(Prefs, levelpassed);
        StoredKeys.Level.Write(Prefs, unlockvalue);
        // A won match is over: the next fight starts with all its rounds and its entrance.
        StoredKeys.Rounds.Delete(Prefs);
        StoredKeys.Entrancenumber.Delete(Prefs);
        scenes.Load(scene);
    }

    /// <summary>The application quits during the match: the match is abandoned and an ad is offered.</summary>
    public void AbandonOnQuit()
    {
        StoredKeys.DeleteMatchKeys(Prefs);
        stage.matchads.ShowInterstitialAd();
    }
}
