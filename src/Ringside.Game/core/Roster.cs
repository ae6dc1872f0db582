using System.Collections.Immutable;
using System.Text;

namespace Ringside.Game.Core;

/// <summary>The nine fighters by fighter index, each with a selection-screen name and a fight-banner name kept apart.</summary>
public static class Roster
{
    public const int Count = 9;

    static readonly ImmutableArray<string> selectionNames =
    [
        "Marisol", "Katrin", "Zuleka", "Lan", "Tor Halvard", "Dex Carver", "Tano Barak", "Jin Hao", "Dario Fenn",
    ];

    static readonly ImmutableArray<string> bannerNames =
    [
        "MARISOL", "KATRIN", "ZULEKA", "LAN", "TOR HALVARD", "DEX CARVER", "TANO BARAK", "JIN HAO", "DARIO FENN",
    ];

    /// <summary>The mixed-case name of <paramref name="index"/>; false for an index outside the roster, which names nothing.</summary>
    public static bool TryGetSelectionName(int index, out string name) => TryGet(selectionNames, index, out name);

    /// <summary>The upper-case name of <paramref name="index"/>; false for an index outside the roster, which names nothing.</summary>
    public static bool TryGetBannerName(int index, out string name) => TryGet(bannerNames, index, out name);

    /// <summary>Every character of <paramref name="name"/> followed by a space, then "(AI)" for a computer-driven body, all upper-cased.</summary>
    public static string SpacedName(string name, bool drivenByAi)
    {
        var text = new StringBuilder(name.Length * 2 + 4);
        foreach (char c in name) text.Append(c).Append(' ');
        if (drivenByAi) text.Append("(AI)");
        return text.ToString().ToUpperInvariant();
    }

    static bool TryGet(ImmutableArray<string> names, int index, out string name)
    {
        bool known = (uint)index < (uint)names.Length;
        name = known ? names[index] : null;
        return known;
    }
}
