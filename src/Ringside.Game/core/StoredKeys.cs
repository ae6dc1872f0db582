using Ringside.Engine;

namespace Ringside.Game.Core;

/// <summary>The eleven keys the game keeps in the preference store, and the match keys deleted together when a match is abandoned.</summary>
public static class StoredKeys
{
    public static readonly StoredKey SelectedPlayer = new("SelectedPlayer");
    public static readonly StoredKey SelectedFighter = new("SelectedFighter");
    public static readonly StoredKey Rounds = new("Rounds");
    public static readonly StoredKey Entrancenumber = new("Entrancenumber");
    public static readonly StoredKey PlayerPunchNumber = new("playerpunchnumber");
    public static readonly StoredKey PlayerKickNumber = new("playerkicknumber");
    public static readonly StoredKey EnemyPunchNumber = new("enemypunchnumber");
    public static readonly StoredKey EnemyKickNumber = new("enemykicknumber");
    public static readonly StoredKey Level = new("level");
    public static readonly StoredKey LevelPassed = new("LevelPassed");
    public static readonly StoredKey Sound = new("Sound");

    /// <summary>Every key the game uses.</summary>
    public static readonly IReadOnlyList<StoredKey> All =
    [
        SelectedPlayer, SelectedFighter, Rounds, Entrancenumber, PlayerPunchNumber, PlayerKickNumber,
        EnemyPunchNumber, EnemyKickNumber, Level, LevelPassed, Sound,
    ];

    /// <summary>The match keys in the order every deleter removes them.</summary>
    public static readonly IReadOnlyList<StoredKey> MatchKeys =
    [
        Rounds, LevelPassed, Level, Entrancenumber, PlayerPunchNumber, PlayerKickNumber, EnemyPunchNumber, EnemyKickNumber,
    ];

    /// <summary>Deletes the match keys, in their order.</summary>
    public static void DeleteMatchKeys(PreferenceStore prefs)
    {
        foreach (var key in MatchKeys) key.Delete(prefs);
    }
}
