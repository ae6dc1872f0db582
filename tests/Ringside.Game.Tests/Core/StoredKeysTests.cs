/*
 * Pins the names of the stored preference keys, which of them belong to a match, and how reading
 * falls back when a key is absent. Each test works on a new store, so what one writes cannot reach
 * another.
 */
using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Tests.Core;

public class StoredKeysTests
{
    static PreferenceStore Store() => new(null, new Log());

    static string[] Names(IReadOnlyList<StoredKey> keys) => keys.Select(k => k.Name).ToArray();

    [Fact]
    public void The_eleven_keys_have_their_exact_texts()
    {
        // Compares order as well as spelling. A changed text would leave values already saved
        // under the old name unread.
        Assert.Equal(
            ["SelectedPlayer", "SelectedFighter", "Rounds", "Entrancenumber", "playerpunchnumber", "playerkicknumber",
             "enemypunchnumber", "enemykicknumber", "level", "LevelPassed", "Sound"],
            Names(StoredKeys.All));
    }

    [Fact]
    public void Match_keys_are_deleted_in_their_order_and_leave_the_others()
    {
        var prefs = Store();
        // Every key gets 7, which differs from the fallback of 0, so a key that survives the
        // deletion can be told from one that was lost.
        foreach (var key in StoredKeys.All) key.Write(prefs, 7);
        Assert.Equal(["Rounds", "LevelPassed", "level", "Entrancenumber", "playerpunchnumber", "playerkicknumber", "enemypunchnumber", "enemykicknumber"],
            Names(StoredKeys.MatchKeys));

        StoredKeys.DeleteMatchKeys(prefs);

        foreach (var key in StoredKeys.MatchKeys) Assert.False(prefs.HasKey(key.Name), key.Name);
        Assert.Equal(7, StoredKeys.SelectedPlayer.Read(prefs));
        Assert.Equal(7, StoredKeys.SelectedFighter.Read(prefs));
        Assert.Equal(7, StoredKeys.Sound.Read(prefs));
    }

    [Fact]
    public void Absent_keys_give_the_reader_default_or_zero()
    {
        var prefs = Store();
        // The caller's default counts only while the key is absent: 3 at first, then the written 2
        // wins, and deleting the key brings 3 back.
        Assert.Equal(3, StoredKeys.Rounds.Read(prefs, 3));
        Assert.Equal(0, StoredKeys.Sound.Read(prefs));
        StoredKeys.Rounds.Write(prefs, 2);
        Assert.Equal(2, StoredKeys.Rounds.Read(prefs, 3));
        StoredKeys.Rounds.Delete(prefs);
        Assert.Equal(3, StoredKeys.Rounds.Read(prefs, 3));
    }
}
