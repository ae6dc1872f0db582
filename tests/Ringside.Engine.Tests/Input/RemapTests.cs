/*
 * Checks changing key and pad bindings at run time and keeping the changes in a file. A
 * BindingSlot names a place by action, list and index; Assign puts a key there and returns the
 * slot it swapped with, or null. Save writes to the file the bindings were loaded from, so the
 * file tests load, assign, save and load again. Show and Axis flatten bindings into strings so
 * that one comparison covers several lists.
 */
using System.Text.Json.Nodes;

namespace Ringside.Engine.Tests.Input;

public sealed class RemapTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ringside-remap-").FullName;
    /// <summary>
    /// Load needs somewhere to report to; the tests here judge the loaded bindings, not the log
    /// lines.
    /// </summary>
    readonly Log log = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string FilePath => Path.Combine(dir, InputBindings.FileName);

    /// <summary>
    /// Index 0 is the first key of the list, and an index equal to the list's length means the
    /// empty place after the last key.
    /// </summary>
    static BindingSlot Keys(string button, int index = 0) => new(button, BindingList.Keys, index);

    /// <summary>
    /// Lists are joined into text because an AxisBinding holds several of them, and comparing the
    /// text compares their contents and order.
    /// </summary>
    static string Axis(AxisBinding a) =>
        $"{string.Join("+", a.Negative)} {string.Join("+", a.Positive)} {a.Stick} {string.Join("+", a.PadNegative)} {string.Join("+", a.PadPositive)}";

    static string Show(InputBindings b) =>
        $"punch {string.Join("+", b.Buttons["Punch"].Keys)} kick {string.Join("+", b.Buttons["Kick"].Keys)} " +
        $"block {string.Join("+", b.Buttons["Block"].Keys)} left {string.Join("+", b.Axes["Horizontal"].Negative)}";

    /// <summary>
    /// Each row gives the target slot, the key, the expected Show text and the name of the action
    /// that took part in a swap, or null when no other slot was involved.
    /// </summary>
    public static TheoryData<BindingSlot, Key, string, string?> Assignments() => new()
    {
        // A key nobody has: it just goes there.
        { Keys("Punch"), Key.P, "punch P kick K block L+LeftShift left LeftArrow+A", null },
        // Another action's key: the two swap.
        { Keys("Punch"), Key.K, "punch K kick J block L+LeftShift left LeftArrow+A", "Kick" },
        // Into an empty second place: the other action loses it (its list had another key left).
        { Keys("Punch", 1), Key.LeftShift, "punch J+LeftShift kick K block L left LeftArrow+A", "Block" },
        // Within one list: the two places swap.
        { Keys("Block"), Key.LeftShift, "punch J kick K block LeftShift+L left LeftArrow+A", "Block" },
        // Between a button and an axis direction.
        { Keys("Kick"), Key.A, "punch J kick A block L+LeftShift left LeftArrow+K", "Horizontal" },
        // Already there: nothing moves.
        { Keys("Punch"), Key.J, "punch J kick K block L+LeftShift left LeftArrow+A", null },
    };

    /// <summary>
    /// Bindings start from the defaults in each case, so rows do not build on one another. For K
    /// onto Punch, J moves to Kick in exchange and the returned slot is named Kick.
    /// </summary>
    [Theory]
    [MemberData(nameof(Assignments))]
    public void A_key_another_slot_holds_is_swapped_with_what_the_target_held(BindingSlot slot, Key key, string after, string? swappedWith)
    {
        var bindings = InputBindings.Defaults();
        var other = bindings.Assign(slot, key);
        Assert.Equal(after, Show(bindings));
        Assert.Equal(swappedWith, other?.Name);
        // The key is now in one place only: the one it was put in.
        Assert.Equal(slot, bindings.SlotOf(key));
    }

    /// <summary>
    /// DpadLeft starts on the horizontal axis and FaceLeft on Punch, so the assignment exchanges
    /// them across a button and an axis.
    /// </summary>
    [Fact]
    public void Pad_buttons_swap_among_themselves_and_never_land_in_a_key_list()
    {
        var bindings = InputBindings.Defaults();
        var other = bindings.Assign(new BindingSlot("Punch", BindingList.Pad, 0), PadButton.DpadLeft);
        Assert.Equal(new BindingSlot("Horizontal", BindingList.PadNegative, 0), other);
        Assert.Equal([PadButton.DpadLeft], bindings.Buttons["Punch"].Pad);
        Assert.Equal([PadButton.FaceLeft], bindings.Axes["Horizontal"].PadNegative);
        // A slot's list decides which kind of input it takes. A pad button for a key list, or a
        // key for a pad list, throws instead of being converted.
        Assert.Throws<ArgumentException>(() => bindings.Assign(Keys("Punch"), PadButton.FaceUp));
        Assert.Throws<ArgumentException>(() => bindings.Assign(new BindingSlot("Punch", BindingList.Pad, 0), Key.P));
    }

    [Fact]
    public void Every_change_counts_so_what_shows_the_bindings_knows_to_redraw()
    {
        var bindings = InputBindings.Defaults();
        int start = bindings.Version;
        bindings.Assign(Keys("Punch"), Key.P);
        // Repeating the same assignment changes nothing, so it must not raise the version;
        // otherwise a display would redraw for no reason.
        bindings.Assign(Keys("Punch"), Key.P);
        Assert.Equal(start + 1, bindings.Version);
        bindings.Reset();
        Assert.Equal(start + 2, bindings.Version);
        Assert.Equal(InputBindings.Defaults().Buttons["Punch"].Keys, bindings.Buttons["Punch"].Keys);
    }

    /// <summary>
    /// The starting file mixes entries the game does not bind by default, such as the comment and
    /// Taunt, with ones that override defaults. Saving has to merge into that content, not replace
    /// the file with the known bindings alone.
    /// </summary>
    [Fact]
    public void A_saved_remap_is_what_the_next_run_loads_and_the_rest_of_the_file_stays()
    {
        File.WriteAllText(FilePath, """
            { "comment": "mine", "buttons": { "Taunt": { "keys": ["T"] }, "punch": { "keys": ["U"] } },
              "axes": { "Horizontal": { "negative": ["Q"], "positive": ["E"], "stick": "x" } } }
            """);
        var bindings = InputBindings.Load(FilePath, log);
        // The file spells the action "punch", yet its key lands on Punch, so action names are
        // matched without regard to case.
        Assert.Equal([Key.U], bindings.Buttons["Punch"].Keys);
        bindings.Assign(Keys("Kick"), Key.P);
        bindings.Assign(new BindingSlot("Dodge", BindingList.Pad, 0), PadButton.RightShoulder);
        bindings.Save();

        var again = InputBindings.Load(FilePath, log);
        // Comparing all loaded bindings, not just the two changed ones, would catch a save that
        // dropped or reordered an untouched list.
        foreach (var (name, b) in bindings.Buttons)
        {
            Assert.Equal(b.Keys, again.Buttons[name].Keys);
            Assert.Equal(b.Pad, again.Buttons[name].Pad);
        }
        foreach (var (name, a) in bindings.Axes) Assert.Equal(Axis(a), Axis(again.Axes[name]));
        // The axis was not remapped, so Q has to come from the file's own entry and survive the
        // save.
        Assert.Equal([Key.Q], again.Axes["Horizontal"].Negative);
        Assert.Equal([PadButton.RightShoulder], again.Buttons["Dodge"].Pad);
        var file = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal("mine", (string)file["comment"]!);
        Assert.Equal(["T"], file["buttons"]!["Taunt"]!["keys"]!.AsArray().Select(k => (string)k!));
        // The entry the file spelt in lower case is replaced, not doubled.
        Assert.DoesNotContain("punch", file["buttons"]!.AsObject().Select(p => p.Key));
    }

    /// <summary>
    /// A string where a key list belongs makes the file unusable, so loading falls back to J.
    /// Saving then writes a fresh file holding P, and the player's old text has to remain under
    /// another name.
    /// </summary>
    [Fact]
    public void A_bindings_file_whose_layout_cannot_be_used_is_set_aside_when_a_remap_writes_a_new_one()
    {
        const string broken = """{ "buttons": { "Punch": { "keys": "J" } } }""";
        File.WriteAllText(FilePath, broken);
        var bindings = InputBindings.Load(FilePath, log);
        Assert.Equal([Key.J], bindings.Buttons["Punch"].Keys);
        bindings.Assign(Keys("Punch"), Key.P);
        bindings.Save();
        Assert.Equal([Key.P], InputBindings.Load(FilePath, log).Buttons["Punch"].Keys);
        // Only the start of the set-aside name is fixed, hence the wildcard. There must be exactly
        // one such file, with its text unchanged.
        Assert.Equal(broken, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "bindings.json.corrupt-*"))));
    }
}
