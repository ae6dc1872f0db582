/*
 * Pins the roster's index-to-name lookups and the spaced form of a name. The selection and banner
 * lookups must agree on which indexes exist, 0 to 8, and report anything else by returning false.
 */
using Ringside.Game.Core;

namespace Ringside.Game.Tests.Core;

public class RosterTests
{
    [Theory]
    [InlineData(0, "Marisol", "MARISOL")]
    [InlineData(1, "Katrin", "KATRIN")]
    [InlineData(2, "Zuleka", "ZULEKA")]
    [InlineData(3, "Lan", "LAN")]
    [InlineData(4, "Tor Halvard", "TOR HALVARD")]
    [InlineData(5, "Dex Carver", "DEX CARVER")]
    [InlineData(6, "Tano Barak", "TANO BARAK")]
    [InlineData(7, "Jin Hao", "JIN HAO")]
    [InlineData(8, "Dario Fenn", "DARIO FENN")]
    public void An_index_names_its_fighter_on_both_screens(int index, string selection, string banner)
    {
        Assert.True(Roster.TryGetSelectionName(index, out var s));
        Assert.True(Roster.TryGetBannerName(index, out var b));
        Assert.Equal(selection, s);
        Assert.Equal(banner, b);
    }

    /// <summary>
    /// Covers both edges, one below the first index and one above the last, and the lowest int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(int.MinValue)]
    public void An_index_outside_the_roster_names_nothing(int index)
    {
        Assert.False(Roster.TryGetSelectionName(index, out _));
        Assert.False(Roster.TryGetBannerName(index, out _));
    }

    [Theory]
    [InlineData("TOR HALVARD", false, "T O R   H A L V A R D ")]
    [InlineData("lan", true, "L A N (AI)")]
    public void Spaced_name_follows_every_character_with_a_space(string name, bool ai, string expected)
    {
        // The space inside a name is followed by a space too, which puts three between R and H.
        // The name is put in capitals, and (AI) comes after the last letter's own space.
        Assert.Equal(expected, Roster.SpacedName(name, ai));
    }
}
