using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

// The countdown, the round clock and its text, the camera holder, the bell, the knock-out test, the fist bump and the round break.
public sealed partial class FKManage
{
    const float CamStoreEasing = 0.01f;
    const float FightFieldOfView = 60f;
    const float KnockOutFieldOfView = 40f;
    const RigidbodyConstraints KnockOutConstraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
    static readonly WaitForSecondsRealtime RoundBreakPause = new(3f);

    bool playerDownSeen;
    bool enemyDownSeen;
    int shownMinutes = int.MinValue;
    int shownSeconds = int.MinValue;

    public void TimeWorks()
    {
        if (!RoundStarted) return;
        float dt = Time.DeltaTime;
        if (minutes > 0f)
        {
            seconds -= dt;
            if (seconds <= 0f)
            {
                minutes -= 1f;
                seconds = 59f;
            }
        }
        if (minutes != 0f) return;
        seconds -= dt;
        if (seconds <= 0f) TimeOut();
    }

    void TimeOut()
    {
        RoundStarted = false;
        // An end routine owns the round already, or a knock-out has decided the match: the clock only stops.
        if (isfinishRound || FighterDown()) return;
        if (NumberOfRounds >= 2)
        {
            StartRoutine(RoundOver());
            NumberOfRounds -= 1;
            StoredKeys.Rounds.Write(Prefs, NumberOfRounds);
            entrancemanager.entrancenumber -= 1;
            StoredKeys.Entrancenumber.Write(Prefs, entrancemanager.entrancenumber);
            return;
        }
        if (NumberOfRounds == 1) NumberOfRounds = 0;
        StartRoutine(GameOver());
    }

    bool FighterDown() => Enemy.GetComponent<User_Stats>() is { } enemy && (!enemy.Alive || !PlayerStats.Alive);

    public void TimeUISetup()
    {
        if (RoundEnded) return;
        int m = Mathx.RoundToInt(minutes);
        int s = Mathx.RoundToInt(seconds);
        // The text is rebuilt only when a number changes, so a running clock costs no string per frame.
        if (m == shownMinutes && s == shownSeconds) return;
        Timer.Content = m.ToString(CultureInfo.InvariantCulture) + ":" + s.ToString(CultureInfo.InvariantCulture);
        shownMinutes = m;
        shownSeconds = s;
    }

    public void RoundSetup()
    {
        if (!RoundStarted)
        {
            if (Enemy.GetComponentInChildren<AIControlInput>() != null) EnemyAI.Enabled = false;
            if (PlayerAI is { } own) own.Enabled = false;
            EaseCamStore(StartUp, StartUpRot.LocalRotation);
            return;
        }
        EaseCamStore(GamePos, GameRot.LocalRotation);
        if (EnemyAI is { } ai) ai.Enabled = true;
        if (PlayerAI is { } self) self.Enabled = true;
        if (StartingBell != null && !bellplayed)
        {
            PlayBell();
            bellplayed = true;
        }
    }

    // A fixed share of the remaining way per frame, whatever the frame time.
    void EaseCamStore(Vector3 position, Quaternion rotation)
    {
        var p = CamStore.LocalPosition;
        CamStore.LocalPosition = p + (position - p) * CamStoreEasing;
        CamStore.LocalRotation = Mathx.Lerp(CamStore.LocalRotation, rotation, CamStoreEasing);
    }

    void PlayBell() => AudioSystem.PlayClipAtPoint(World, StartingBell, Transform.Position, 1f);

    public void MatchSetup()
    {
        if (RoundEnded)
        {
            // Once the match has ended it stays ended: the end routines' reset of the round count must not stop the
            // online match's countdown to leaving its room.
            if (NumberOfRounds != 0 && !MatchEnded)
            {
                WaitTimer = 5f;
                RoundEnded = false;
            }
            else MatchEnd();
            return;
        }
        if (NumberOfRounds == 0) return;
        if (WaitTimer == 0f) RoundStarted = true;
        else WaitTimer = Mathx.MoveTowards(WaitTimer, 0f, Time.DeltaTime);
    }

    public void EndRound()
    {
        var enemy = EnemyStats;
        if (enemy == null) return;
        var player = PlayerStats;
        if (player.Alive && enemy.Alive)
        {
            RoundEnded = false;
            EndScreenUI.SetActive(false);
            if (RoundStarted)
            {
                GameScreenUI.SetActive(true);
                MainCamera.FieldOfView = FightFieldOfView;
            }
            return;
        }
        RoundEnded = true;
        EndScreenUI.SetActive(true);
        GameScreenUI.SetActive(false);
        MainCamera.FieldOfView = KnockOutFieldOfView;
        if (!player.Alive)
        {
            if (!playerDownSeen)
            {
                playerDownSeen = true;
                StartRoutine(OffCameraRig());
                StartRoutine(GameOver());
            }
            Place(CameraScript.GameCamera, enemy.CineTracker);
            Enemy.GetComponent<Rigidbody>().Constraints = KnockOutConstraints;
        }
        if (!enemy.Alive)
        {
            if (!enemyDownSeen)
            {
                enemyDownSeen = true;
                StartRoutine(OffCameraRig());
            }
            LocalPlayer.GetComponent<Rigidbody>().Constraints = KnockOutConstraints;
            if (!iscompleted) StartRoutine(NextLevel());
            playerwon = true;
            Place(CameraScript.GameCamera, player.CineTracker);
        }
    }

    public void StartFriendly()
    {
        if (!RoundStarted || EnemyStats is not { } enemy || !FriendlyStart) return;
        var playerHands = LocalPlayer.GetComponentInChildren<IKControl>();
        var enemyHands = Enemy.GetComponentInChildren<IKControl>();
        if (Fistbumped)
        {
            playerHands.leftHandObj = null;
            enemyHands.leftHandObj = null;
            return;
        }
        float d2 = Vector3.DistanceSquared(Enemy.Transform.Position, LocalPlayer.Transform.Position);
        if (d2 > BumpDistance * BumpDistance)
        {
            playerHands.leftHandObj = fistTarget1;
            enemyHands.leftHandObj = fistTarget2;
            var player = PlayerStats;
            if (player.Punch || player.Kick || enemy.Punch || enemy.Kick) Fistbumped = true;
        }
        else Fistbumped = true;
    }

    /// <summary>The round break: freeze for 3 s of real time, offer an ad, store the counters, reload the scene.</summary>
    public IEnumerator RoundOver()
    {
        RoundUI.SetActive(true);
        Time.TimeScale = 0f;
        isfinishRound = true;
        yield return RoundBreakPause;
        matchads.ShowInterstitialAd();
        Time.TimeScale = 1f;
        var player = PlayerStats;
        var ai = EnemyAI;
        StoredKeys.PlayerPunchNumber.Write(Prefs, player.PlayerPunchNumber);
        StoredKeys.PlayerKickNumber.Write(Prefs, player.PlayerKickNumber);
        StoredKeys.EnemyPunchNumber.Write(Prefs, ai.EnemyPunchNumber);
        StoredKeys.EnemyKickNumber.Write(Prefs, ai.EnemyKickNumber);
        Scenes.Load(GameObject.Scene.BuildIndex);
    }

    /// <summary>Replays the current round after a break, without lowering the round count or the entrance marker.</summary>
    public void RoundBreak() => StartRoutine(RoundOver());
}
