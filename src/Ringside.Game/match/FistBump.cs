using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

/// <summary>The fist bump that opens a round: both fighters reach their left fists for the targets until they close in or either attacks.</summary>
public sealed class FistBump(MatchStage stage)
{
    public bool FriendlyStart = true;

    /// <summary>Distance in world units at which the bump completes.</summary>
    public float BumpDistance = 1.5f;

    /// <summary>Where the player's left hand reaches.</summary>
    public Transform fistTarget1 = null!;

    /// <summary>Where the opponent's left hand reaches.</summary>
    public Transform fistTarget2 = null!;

    bool Fistbumped;

    public void StartFriendly(bool roundStarted)
    {
        if (!roundStarted || stage.EnemyStats is not { } enemy || !FriendlyStart) return;
        var playerHands = stage.LocalPlayer.GetRequiredComponentInChildren<IKControl>();
        var enemyHands = stage.Enemy.GetRequiredComponentInChildren<IKControl>();
        if (Fistbumped)
        {
            playerHands.leftHandObj = null;
            enemyHands.leftHandObj = null;
            return;
        }
        float d2 = Vector3.DistanceSquared(stage.Enemy.Transform.Position, stage.LocalPlayer.Transform.Position);
        if (d2 > BumpDistance * BumpDistance)
        {
            playerHands.leftHandObj = fistTarget1;
            enemyHands.leftHandObj = fistTarget2;
            var player = stage.PlayerStats;
            if (player.Punch || player.Kick || enemy.Punch || enemy.Kick) Fistbumped = true;
        }
        else Fistbumped = true;
    }
}
