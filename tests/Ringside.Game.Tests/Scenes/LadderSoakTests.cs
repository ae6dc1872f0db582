/*
 * Lets the AI play both fighters through each level in LevelTable and requires an end screen and
 * an empty fault list. The level number is also the seed, so a failing level can be run again as
 * it was. The winner is not asserted, only written to the test output together with the round and
 * the counts.
 */
using Ringside.Game.Fighter;
using Ringside.Game.Scenes;
using Xunit.Abstractions;

namespace Ringside.Game.Tests.Scenes;

/// <summary>Every rung of the ladder played through by two AIs: each match ends on the end screen without a fault.</summary>
public class LadderSoakTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, LevelTable.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_self_playing_match_ends_on_the_end_screen(int level)
    {
        var h = new SceneHost(new SceneOptions(Autoplay: true), seed: level);
        h.Load("Level " + level);
        int round = 1;
        Assert.True(h.Host.RunUntil(() =>
        {
            var d = h.Director;
            // The alternatives form one pattern, so the Enabled check covers all three. Any other
            // text keeps the last round seen.
            if (d.Enabled && d.Round.RoundNumber.Content is "1" or "2" or "3") round = int.Parse(d.Round.RoundNumber.Content);
            return d.Screen.GameOverUI.ActiveSelf;
        }, maxSeconds: 400), "no end screen");
        var director = h.Director;
        var player = director.LocalPlayer.GetComponent<User_Stats>();
        var enemy = director.Enemy.GetComponent<User_Stats>();
        // The opponent is looked at first; with both fighters still alive, the match ended on the
        // clock.
        string how = !enemy.Alive ? "opponent knocked out" : !player.Alive ? "player knocked out" : "time-out";
        output.WriteLine($"Level {level} ({director.Names.Player1Name} v {director.Names.Player2Name}): {how} in round {round}; " +
            $"punches {director.Screen.PlayerPunchText.Content}-{director.Screen.EnemyPunchText.Content}, kicks {director.Screen.PlayerKickText.Content}-{director.Screen.EnemyKickText.Content}; " +
            $"{(director.Outcome.iscompleted ? "won, level " + director.Outcome.unlockvalue + " opens" : "lost")}");
        Assert.Empty(h.Faults());
    }
}
