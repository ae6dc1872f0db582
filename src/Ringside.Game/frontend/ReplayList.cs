/*
 * Holds the replay list in entries and shows a window of it, one entry per slot button, starting
 * at index first. Open fetches the list and returns to the first page, Turn moves the window, and
 * both end in Show, which redraws every slot from those two fields. Watch adds the pressed slot to
 * first, so a button plays what Show last drew on it.
 */
using Ringside.Engine;
using Ringside.Game.Replay;

namespace Ringside.Game.Frontend;

/// <summary>The main menu's replays page: the saved replays, then the recent matches, a page of them at a time; choosing one plays it.</summary>
public sealed class ReplayList : Behaviour
{
    public const string Empty = "NO REPLAYS YET: EVERY MATCH YOU FINISH IS KEPT HERE";
    public const string SavedMark = "SAVED  ";
    public const string OtherBuild = "OTHER BUILD: WILL NOT PLAY";

    internal GameObject Root = null!;
    internal GameObject Page = null!;
    /// <summary>
    /// Slots, Titles and Lines run in parallel: one index addresses a button and its two texts, and
    /// the slot count is the page size.
    /// </summary>
    internal Button[] Slots = [];
    internal Text[] Titles = [];
    internal Text[] Lines = [];
    internal Text Status = null!;
    internal Text PageNumber = null!;

    IReadOnlyList<ReplayEntry> entries = [];
    int first;

    public IReadOnlyList<ReplayEntry> Entries => entries;

    public void Open()
    {
        // Without a library the list is empty, and the page still opens with the Empty text.
        entries = ReplaySystem.Of(World).Library?.List() ?? [];
        first = 0;
        Show();
        Root.SetActive(false);
        Page.SetActive(true);
    }

    public void Close()
    {
        Page.SetActive(false);
        Root.SetActive(true);
    }

    public void NextPage() => Turn(Slots.Length);

    public void PreviousPage() => Turn(-Slots.Length);

    /// <summary>Plays the replay in <paramref name="slot"/>; one that no longer loads says why in the status line.</summary>
    public void Watch(int slot)
    {
        if (first + slot >= entries.Count) return;
        try
        {
            ReplaySystem.Of(World).Play(Ringside.Game.Replay.Replay.Load(entries[first + slot].Path), quitWhenDone: false);
        }
        catch (ReplayException e)
        {
            // The message stays until the next Show resets the status line.
            Status.Content = e.Message;
        }
    }

    /// <summary>
    /// Refuses a step that would start outside the list, so first moves by whole pages only. With 7
    /// entries and 3 slots it goes 0, 3, 6, and 9 is refused.
    /// </summary>
    void Turn(int by)
    {
        int to = first + by;
        if (to < 0 || to >= entries.Count) return;
        first = to;
        Show();
    }

    void Show()
    {
        for (int i = 0; i < Slots.Length; i++)
        {
            bool used = first + i < entries.Count;
            Slots[i].GameObject.SetActive(used);
            if (!used) continue;
            var e = entries[first + i];
            Titles[i].Content = (e.Saved ? SavedMark : "") + e.Summary.Title;
            Lines[i].Content = e.FromThisBuild ? e.Summary.Line : OtherBuild;
        }
        Status.Content = entries.Count == 0 ? Empty : "";
        // Rounds up, so a part-filled last page counts: 7 entries in 3 slots give (7 + 2) / 3 = 3
        // pages. An empty list still reads 1 / 1.
        int pages = Math.Max(1, (entries.Count + Slots.Length - 1) / Slots.Length);
        PageNumber.Content = $"{first / Math.Max(1, Slots.Length) + 1} / {pages}";
    }
}
