using System.Collections;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

/// <summary>Deciding the match: the win rule, the end routines with their end screen and ladder progress, and the ways out of the fight scene.</summary>
public sealed class MatchOutcome(MatchStage stage, RoundFlow round, EndScreen screen)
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

    /// <summary>This scene's level on the career ladder; a win stores it plus one as "level".</summary>
    internal int unlockvalue;

    /// <summary>Levels passed before this one; a win stores it plus one as "LevelPassed".</summary>
    public int levelpassed;

    /// <summary>This level has been won in this scene.</summary>
    public bool iscompleted;

    PreferenceStore Prefs => stage.Director.Prefs;

    /// <summary>A knock-out decides: the fighter down loses, whatever the counts. Otherwise more punches than the opponent win; equal counts lose.</summary>
    public bool PlayerHasWon()
    {
        if (!stage.PlayerStats.Alive) return false;
        return !stage.EnemyStats.Alive || stage.PlayerStats.PlayerPunchNumber > stage.Enemy.GetRequiredComponent<AIControlInput>().EnemyPunchNumber;
    }

    void ShowEndScreen()
    {
        screen.Show(PlayerHasWon(), stage.FighterDown());
        round.isfinishRound = true;
    }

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
        ShowEndScreen();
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
        ShowEndScreen();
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
        var ai = stage.Enemy.GetRequiredComponent<AIControlInput>();
        screen.ShowCounts(player.PlayerPunchNumber, player.PlayerKickNumber, ai.EnemyPunchNumber, ai.EnemyKickNumber);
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
