/*
 * Plays whole matches between two self-playing games over poor links and prints how far their
 * clocks, hits and results drift apart. It compares no values itself: a case depends on the waits
 * for the room, the spawn and both end screens, and the rest is console output to read. The RPC
 * handlers and the per-frame callback gather the counts that the closing lines print.
 */
namespace Ringside.Game.Tests.Online;

public sealed class ScratchTests
{
    [Theory]
    [InlineData(Link.LossyMemory, 1)]
    [InlineData(Link.HarshMemory, 1)]
    [InlineData(Link.LossyMemory, 5)]
    [InlineData(Link.HarshMemory, 5)]
    [InlineData(Link.LossyMemory, 9)]
    [InlineData(Link.HarshMemory, 9)]
    public void Auto(Link link, int seed)
    {
        using var room = new OnlineRoom(link);
        var first = room.Join(seed: seed, autoplay: true);
        room.Until(() => first.Client.InRoom, "room");
        // The second game joins only once the first is in a room, and takes the next seed, so the
        // pairs are 1 and 2, 5 and 6, 9 and 10.
        var second = room.Join(seed: seed + 1, autoplay: true);
        room.Until(() => first.Director.Enabled && second.Director.Enabled, "spawn");
        int frames = 0; float worst = 0;
        int sentA = 0, sentB = 0;
        // Each handler counts only the calls its own player sent, as they arrive back at that
        // player's client. The last lines print them beside the HitsTaken of the other game's
        // view, so that lost or doubled hits show up as unequal numbers.
        first.Client.RpcReceived += c => { if (c.Method.StartsWith("Take") && c.Sender == first.Client.LocalActorNumber) sentA++; };
        second.Client.RpcReceived += c => { if (c.Method.StartsWith("Take") && c.Sender == second.Client.LocalActorNumber) sentB++; };
        room.Until(() => first.Net.Outcome.Shown && second.Net.Outcome.Shown, "end", 20000, () =>
        {
            frames++;
            float diff = MathF.Abs(first.Net.Clock.SecondsLeft - second.Net.Clock.SecondsLeft);
            // A line is printed only for a new worst gap above 0.2 s, while the round runs and
            // neither side has ended. Gaps of 0.1, 0.3, 0.25 and 0.4 print the second and fourth,
            // and leave 0.4 as the worst.
            if (first.Director.Round.RoundStarted && !first.Net.Outcome.Ended && !second.Net.Outcome.Ended) { if (diff > worst && diff > 0.2f) Console.WriteLine($"frame {frames} diff {diff} {first.Net.Clock.SecondsLeft} {second.Net.Clock.SecondsLeft} ts {first.World.Time.TimeScale} {second.World.Time.TimeScale} alive {first.Stats(first.HostPlayer).Alive} {first.Stats(first.ClientPlayer).Alive} {second.Stats(second.HostPlayer).Alive} {second.Stats(second.ClientPlayer).Alive}"); worst = MathF.Max(worst, diff); }
            if (frames % 600 == -1) Console.WriteLine($"{frames}: {first.Director.Clock.Timer.Content}/{second.Director.Clock.Timer.Content} hp {first.Stats(first.HostPlayer).Health:F0}/{second.Stats(second.HostPlayer).Health:F0} {first.Stats(first.ClientPlayer).Health:F0}/{second.Stats(second.ClientPlayer).Health:F0} taken {first.HostPlayer.GetComponent<Ringside.Game.Online.RoomView>().HitsTaken} {second.ClientPlayer.GetComponent<Ringside.Game.Online.RoomView>().HitsTaken}");
        });
        Console.WriteLine($"{link} {seed} frames {frames} worst clock diff {worst} rtt {first.Client.RoundTripTime}/{second.Client.RoundTripTime} sent A {sentA} B-applied {second.ClientPlayer.GetComponent<Ringside.Game.Online.RoomView>().HitsTaken} sent B {sentB} A-applied {first.HostPlayer.GetComponent<Ringside.Game.Online.RoomView>().HitsTaken}");
        Console.WriteLine($"first won {first.Net.Outcome.Won} ko {first.Net.Outcome.ByKnockOut}; second won {second.Net.Outcome.Won} ko {second.Net.Outcome.ByKnockOut}");
        Console.WriteLine($"names {first.Director.Names.Player1Name}|{first.Director.Names.Player2Name} ; {second.Director.Names.Player1Name}|{second.Director.Names.Player2Name}");
        // The clipped words match whether or not the first letter is a capital.
        foreach (var (d, n) in new[] { (first, "A"), (second, "B") })
            foreach (var l in d.Host.LogLines) if (l.Contains("rror") || l.Contains("xception") || l.Contains("Dropped")) Console.WriteLine(n + " " + l);
    }
}
