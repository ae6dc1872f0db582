using System.Collections.Immutable;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Ringside.Engine;

namespace Ringside.Game.Core;

/// <summary>The nine fighters by fighter index, each with a selection-screen name and a fight-banner name kept apart, and a short line about the fighter.</summary>
public static class Roster
{
    public const int Count = 9;

    static readonly ImmutableArray<string> SelectionNames =
    [
        "Marisol", "Katrin", "Zuleka", "Lan", "Tor Halvard", "Dex Carver", "Tano Barak", "Jin Hao", "Dario Fenn",
    ];

    static readonly ImmutableArray<string> BannerNames =
    [
        "MARISOL", "KATRIN", "ZULEKA", "LAN", "TOR HALVARD", "DEX CARVER", "TANO BARAK", "JIN HAO", "DARIO FENN",
    ];

    // Two short lines each, as the selection screen shows them beside the fighter.
    static readonly ImmutableArray<string> Lines =
    [
        "Quick hands and a long reach.\nFights from the outside.",
        "Patient and precise.\nWaits for the opening, then kicks.",
        "Relentless pressure.\nNever takes a step back.",
        "Light on her feet.\nSlips punches and counters.",
        "A heavyweight with a heavy guard.\nSlow to start, hard to stop.",
        "Street-tough brawler.\nTrades blow for blow.",
        "The champion. Power in both hands\nand the legs to carry it.",
        "Spinning kicks from nowhere.\nHard to pin down.",
        "Clever and calm.\nMakes every punch count.",
    ];

    /// <summary>The short description of <paramref name="index"/>; false for an index outside the roster.</summary>
    public static bool TryGetLine(int index, [NotNullWhen(true)] out string? line) => TryGet(Lines, index, out line);

    /// <summary>The mixed-case name of <paramref name="index"/>; false for an index outside the roster, which names nothing.</summary>
    public static bool TryGetSelectionName(int index, [NotNullWhen(true)] out string? name) => TryGet(SelectionNames, index, out name);

    /// <summary>The upper-case name of <paramref name="index"/>; false for an index outside the roster, which names nothing.</summary>
    /// <summary>The selection name of a fighter of the roster; an index outside it is a fault of the caller.</summary>
    public static string SelectionName(int index) =>
        TryGetSelectionName(index, out var name) ? name : throw new ArgumentOutOfRangeException(nameof(index), index, "No fighter of the roster has that index.");

    public static bool TryGetBannerName(int index, [NotNullWhen(true)] out string? name) => TryGet(BannerNames, index, out name);

    /// <summary>
    /// The fighter index stored under <paramref name="key"/>, or <paramref name="fallback"/> when none is stored. An index off
    /// the roster, as a hand-edited file may hold, is reported and replaced in the store by fighter 0, so it is reported once.
    /// </summary>
    public static int StoredFighter(StoredKey key, PreferenceStore prefs, int fallback, Log log)
    {
        int index = key.Read(prefs, fallback);
        if ((uint)index < Count) return index;
        log.Warning($"The stored \"{key.Name}\" is {index}, which names no fighter (0 to {Count - 1}); fighter 0 is used instead.");
        key.Write(prefs, 0);
        return 0;
    }

    /// <summary>Every character of <paramref name="name"/> followed by a space, then "(AI)" for a computer-driven body, all upper-cased.</summary>
    public static string SpacedName(string name, bool drivenByAi)
    {
        var text = new StringBuilder(name.Length * 2 + 4);
        foreach (char c in name) text.Append(c).Append(' ');
        if (drivenByAi) text.Append("(AI)");
        return text.ToString().ToUpperInvariant();
    }

    static bool TryGet(ImmutableArray<string> names, int index, [NotNullWhen(true)] out string? name)
    {
        bool known = (uint)index < (uint)names.Length;
        name = known ? names[index] : null;
        return known;
    }
}
