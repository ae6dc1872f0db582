/*
 * Runs one seeded fight between two bots until either is no longer alive or the time limit is
 * reached, then lets the host run on a little. Hits and blocks are counted from the sounds that
 * were played. The figures and the first ten problems are written out before the first assertion,
 * so a failing run still shows how the fight went.
 */
using Ringside.Engine;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace Ringside.Game.Tests.Content;

/// <summary>Two of the game's fighters, both driven by the AI, fight it out headless until one is knocked out.</summary>
public class BotFightTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_content_fighters_land_and_block_hits_until_a_knock_out_falls_and_the_winner_celebrates()
    {
        var fight = FightFixture.Bots(4, 6, distance: 3f, seed: 3);
        // Two of the ladder's best, so the fight ends well inside the time.
        fight.Player.Ai.Tuning = fight.Enemy.Ai.Tuning = AiLadder.Autoplay;
        var (a, b) = (fight.Player.Stats, fight.Enemy.Stats);
        bool done = fight.Host.RunUntil(() => !a.Alive || !b.Alive, 400);
        // If both are down, the player counts as the loser. If the time ran out, this names the
        // enemy although nobody fell, so the names mean something only once done has been
        // asserted.
        var loser = !a.Alive ? fight.Player.Body : fight.Enemy.Body;
        var winner = loser == fight.Player.Body ? fight.Enemy.Body : fight.Player.Body;
        // The fight stops at the moment of the knock-out, so the loser needs time to fall and the
        // winner time to reach the Celebrate state before the last two checks.
        fight.Host.Run(6);

        int landed = fight.Played(FightSounds.IsHit).Count;
        int blocked = fight.Played(FightSounds.IsBlock).Count;
        var ai = new[] { fight.Player.Ai, fight.Enemy.Ai };
        output.WriteLine($"time {fight.Host.World.Time.TimeSinceStart:F1}s landed {landed} blocked {blocked} punches {ai[0].EnemyPunchNumber}+{ai[1].EnemyPunchNumber} kicks {ai[0].EnemyKickNumber}+{ai[1].EnemyKickNumber} health {a.Health:F1}/{b.Health:F1} winner {winner.Name}");
        // Warnings count as well as errors, so the fight has to run without either.
        var problems = fight.Host.Memory.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
        foreach (var line in problems.Take(10)) output.WriteLine(line);

        Assert.Empty(problems);
        Assert.True(done, "nobody was knocked out");
        Assert.True(landed > 0);
        Assert.True(blocked > 0);
        // The height of the head tells a body on the floor from one that is merely marked as
        // beaten.
        Assert.True(loser.GetComponent<Animator>().Bones.Head.Position.Y < 0.6f, "the loser is still standing");
        Assert.True(winner.GetComponent<Animator>().GetCurrentStateInfo(0).IsName("Celebrate"));
    }
}
