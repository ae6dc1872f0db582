using System.Collections;
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

// Deciding the match, the end screen, the ladder progress, and the ways out of the fight scene.
public sealed partial class FKManage
{
    const string LadderScene = "LevelSelect";
    const string MenuScene = "MainMenu";
    const int FreshMatchMarker = 3;
    static readonly WaitForSeconds GameOverScreenDelay = new(1f);
    static readonly WaitForSeconds GameOverAdDelay = new(2f);
    static readonly WaitForSecondsRealtime GameOverSettle = new(3f);
    static readonly WaitForSeconds NextLevelStopDelay = new(1.5f);
    static readonly WaitForSeconds NextLevelScreenDelay = new(2.5f);
    static readonly WaitForSeconds CameraRigOffDelay = new(0.5f);

    /// <summary>The player wins on more punches than the opponent, or with the opponent down; equal counts lose.</summary>
    bool PlayerHasWon() => PlayerStats.PlayerPunchNumber > EnemyAI.EnemyPunchNumber || !EnemyStats.Alive;

    /// <summary>The match end after the player's knock-out or the last round's time-out.</summary>
    public IEnumerator GameOver()
    {
        ShowCounts();
        if (PlayerHasWon())
        {
            RaiseLevel();
            levelpassed += 1;
        }
        yield return GameOverScreenDelay;
        GameOverUI.SetActive(true);
        isfinishRound = true;
        yield return GameOverAdDelay;
        matchads.ShowInterstitialAd();
        Time.TimeScale = 1f;
        NumberOfRounds = 3;
        entrancemanager.entrancenumber = FreshMatchMarker;
        StoredKeys.Entrancenumber.Write(Prefs, FreshMatchMarker);
        yield return GameOverSettle;
    }

    /// <summary>The match end after the opponent's knock-out.</summary>
    public IEnumerator NextLevel()
    {
        ShowCounts();
        if (PlayerHasWon())
        {
            RaiseLevel();
            levelpassed += 1;
            StoredKeys.LevelPassed.Write(Prefs, levelpassed);
        }
        yield return NextLevelStopDelay;
        PlayerOwnStats.Enabled = false;
        yield return NextLevelScreenDelay;
        matchads.ShowInterstitialAd();
        GameOverUI.SetActive(true);
        isfinishRound = true;
        NumberOfRounds = 3;
        entrancemanager.entrancenumber = FreshMatchMarker;
    }

    /// <summary>Switches the camera rig off a moment after a knock-out, so the camera stays on the winner.</summary>
    public IEnumerator OffCameraRig()
    {
        yield return CameraRigOffDelay;
        CameraScript.Enabled = false;
    }

    // The opponent's AI stops counting here, so the counts stay as shown.
    void ShowCounts()
    {
        var player = PlayerStats;
        PlayerPunchText.Content = player.PlayerPunchNumber.ToString(CultureInfo.InvariantCulture);
        PlayerKickText.Content = player.PlayerKickNumber.ToString(CultureInfo.InvariantCulture);
        var ai = EnemyAI;
        EnemyPunchText.Content = ai.EnemyPunchNumber.ToString(CultureInfo.InvariantCulture);
        EnemyKickText.Content = ai.EnemyKickNumber.ToString(CultureInfo.InvariantCulture);
        ai.isdeactive = true;
        if (PlayerAI is { } own) own.isdeactive = true;
    }

    void RaiseLevel()
    {
        unlockvalue += 1;
        StoredKeys.Level.Write(Prefs, unlockvalue);
        iscompleted = true;
    }

    // Every frame once a fighter is down and no rounds are left.
    void MatchEnd()
    {
        MatchEnded = true;
        RoundStarted = false;
        RoundEnded = false;
        if (playerwon && !AddedReward)
        {
            if (OfflineReward) GiveReward();
            if (OnlineReward) GiveReward();
        }
        if (waitTimer2 != 0f) waitTimer2 = Mathx.MoveTowards(waitTimer2, 0f, Time.DeltaTime);
        else if (OnlineReward)
        {
            exiting = true;
            Room.LeaveRoom();
        }
    }

    void GiveReward()
    {
        PlayBell();
        AddedReward = true;
    }

    /// <summary>End-screen button: the same level again, as a fresh match.</summary>
    public void RestartLevel()
    {
        Scenes.Load(GameObject.Scene.BuildIndex);
        StoredKeys.DeleteMatchKeys(Prefs);
        matchads.ShowInterstitialAd();
    }

    /// <summary>End-screen button: back to the career ladder.</summary>
    public void ReturnToSelect() => LeaveMatch(LadderScene);

    /// <summary>End-screen button: back to the main menu.</summary>
    public void QuitGame() => LeaveMatch(MenuScene);

    void LeaveMatch(string scene)
    {
        if (!PlayerHasWon())
        {
            Scenes.Load(scene);
            StoredKeys.DeleteMatchKeys(Prefs);
            return;
        }
        StoredKeys.LevelPassed.Write(Prefs, levelpassed);
        StoredKeys.Level.Write(Prefs, unlockvalue);
        // A won match is over: the next fight starts with all its rounds and its entrance.
        StoredKeys.Rounds.Delete(Prefs);
        StoredKeys.Entrancenumber.Delete(Prefs);
        Scenes.Load(scene);
    }

    protected override void OnApplicationQuit()
    {
        StoredKeys.DeleteMatchKeys(Prefs);
        matchads.ShowInterstitialAd();
    }
}
