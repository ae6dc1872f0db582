using Ringside.Game.Online;

namespace Ringside.Game.Tests.Online;

/// <summary>The end screen's rematch offer: taken by both, a new match in the same room; taken by one, or none, both leave.</summary>
public sealed class RematchTests
{
    // A match decided by the second player's fighter going down, with both end screens up.
    static (OnlineRoom Room, Device First, Device Second) Decided()
    {
        var room = new OnlineRoom(Link.LossyMemory);
        var (first, second) = room.Pair();
        room.UntilFighting(first, second);
        second.Stats(second.Own).Health = 0f;
        room.Until(() => first.Net.Outcome.Shown && second.Net.Outcome.Shown, "both end screens show");
        return (room, first, second);
    }

    [Fact]
    public void Both_players_asking_start_a_new_match_in_the_same_room_untouched_by_the_old_one()
    {
        var (room, first, second) = Decided();
        using var _ = room;
        string roomName = first.Client.CurrentRoom.Name;
        var client = first.Client;
        var oldScenes = (first.Scene, second.Scene);

        first.Click("REMATCH Button");
        room.Frames(60);
        Assert.Same(oldScenes.Item1, first.Scene);
        // The offer counts down on the button; the other player is told it was asked.
        Assert.StartsWith(OnlineOutcome.WaitingCaption, first.Net.Outcome.RematchLabel.Content, StringComparison.Ordinal);
        Assert.Equal(OnlineNotice.OtherWantsRematch, second.Notice);
        Assert.Equal(OnlineOutcome.RematchCaption + "14", second.Net.Outcome.RematchLabel.Content);
        second.Click("REMATCH Button");
        room.Until(() => first.Scene != oldScenes.Item1 && second.Scene != oldScenes.Item2, "both scenes load again");
        room.Until(() => first.Director.Enabled && second.Director.Enabled, "both fights start again at once");

        // The same room and connection; fresh fighters, whose old knock-out does not come back with late traffic.
        Assert.Same(client, first.Client);
        Assert.Equal(roomName, first.Client.CurrentRoom.Name);
        Assert.Equal(roomName, second.Client.CurrentRoom.Name);
        room.Until(() => first.OwnsItsFighter && second.OwnsItsFighter, "both still own their fighters");
        room.Until(() => first.Director.Round.RoundStarted && second.Director.Round.RoundStarted, "the new round runs", maxFrames: 600, check: () =>
        {
            foreach (var d in new[] { first, second })
            {
                Assert.True(d.Stats(d.HostPlayer).Alive && d.Stats(d.ClientPlayer).Alive, "a fighter of the new match is down");
                Assert.False(d.Net.Outcome.Ended);
            }
        });
        Assert.Equal(100f, first.Stats(first.ClientPlayer).Health);
        Assert.Equal("PLAYER NAME", first.Director.Names.Player2NameUI2.Content);
        Assert.Empty(first.Faults());
        Assert.Empty(second.Faults());
    }

    [Fact]
    public void An_offer_only_one_player_takes_lapses_and_both_leave_for_the_first_scene()
    {
        var (room, first, second) = Decided();
        using var _ = room;
        first.Click("REMATCH Button");
        room.Frames((int)(OnlineOutcome.RematchSeconds * 60) - 120);
        Assert.True(first.InOnlineScene && second.InOnlineScene);
        room.Until(() => !first.InOnlineScene && !second.InOnlineScene, "both leave once the offer lapses", maxFrames: 600);
        Assert.Equal(0, first.World.Scenes.CurrentIndex);
        Assert.Equal(0, second.World.Scenes.CurrentIndex);
    }
}
