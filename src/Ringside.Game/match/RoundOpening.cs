using System.Collections;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

/// <summary>
/// Before and during a round: the AIs held back in the countdown and let go in the round, the camera holder eased from the
/// start pose to the game pose, and as the round starts the bell and the "FIGHT!" banner, once, with the moment the announcer calls.
/// </summary>
public sealed class RoundOpening(MatchStage stage)
{
    const float CamStoreEasing = 0.01f;
    static readonly WaitForSeconds BannerTime = new(1.4f);

    /// <summary>The "FIGHT!" banner, shown for a moment as the round starts.</summary>
    public GameObject? FightBanner;

    /// <summary>The camera holder that eases towards the start pose before the round and the game pose during it.</summary>
    public Transform CamStore = null!;

    /// <summary>Holder position before the round; <see cref="StartUpRot"/>'s local rotation is its rotation then.</summary>
    public Vector3 StartUp;

    public Transform StartUpRot = null!;

    /// <summary>Holder position during the round; <see cref="GameRot"/>'s local rotation is its rotation then.</summary>
    public Vector3 GamePos;

    public Transform GameRot = null!;

    bool bellplayed;
    bool fightCalled;

    public void RoundSetup(bool roundStarted)
    {
        if (!roundStarted)
        {
            if (stage.Enemy.GetComponentInChildren<AIControlInput>() != null && stage.EnemyAI is { } opponent) opponent.Enabled = false;
            if (stage.PlayerAI is { } own) own.Enabled = false;
            EaseCamStore(StartUp, StartUpRot.LocalRotation);
            return;
        }
        EaseCamStore(GamePos, GameRot.LocalRotation);
        if (stage.EnemyAI is { } ai) ai.Enabled = true;
        if (stage.PlayerAI is { } self) self.Enabled = true;
        if (stage.StartingBell != null && !bellplayed)
        {
            stage.RingBell();
            bellplayed = true;
        }
        if (!fightCalled) CallFight();
    }

    void CallFight()
    {
        fightCalled = true;
        if (FightBanner != null) stage.Director.StartRoutine(ShowBanner(FightBanner));
        stage.Moments.CallFight();
    }

    static IEnumerator ShowBanner(GameObject banner)
    {
        banner.SetActive(true);
        yield return BannerTime;
        banner.SetActive(false);
    }

    // A fixed share of the remaining way per frame, whatever the frame time.
    void EaseCamStore(Vector3 position, Quaternion rotation)
    {
        var p = CamStore.LocalPosition;
        CamStore.LocalPosition = p + (position - p) * CamStoreEasing;
        CamStore.LocalRotation = Mathx.Lerp(CamStore.LocalRotation, rotation, CamStoreEasing);
    }
}
