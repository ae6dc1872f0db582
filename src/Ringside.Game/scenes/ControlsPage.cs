/*
 * Lays out the controls page as a grid with one row per action and three binding columns, and
 * hands the widgets to a ControlsRemap component. Buttons and captions go into two flat arrays
 * that share one index, row * 3 + column, and each button passes that index when clicked. The page
 * is returned hidden, together with its back button, for the caller to show.
 */
using System.Collections.Immutable;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The controls screen: a row per action with its first key, second key and pad button, a line that says what happened, reset and back.</summary>
public static class ControlsPage
{
    /// <summary>
    /// Left edges of the three columns, 220 apart: CellWidth plus a gap of 20. There must be one
    /// for each heading.
    /// </summary>
    static readonly ImmutableArray<float> Columns = [400f, 620f, 840f];
    const float CellWidth = 200f, FirstRow = 122f, RowStep = 44f;

    public static MenuPage Build(SettingsPage.PageMaker newPage)
    {
        var (page, box) = newPage("Controls Panel", "CONTROLS");
        // The page is hidden before the component is added, and stays so while its arrays are
        // filled below.
        page.SetActive(false);
        var remap = page.AddComponent<ControlsRemap>();
        string[] headings = ["KEY", "SECOND KEY", "PAD"];
        for (int c = 0; c < headings.Length; c++)
            MenuKit.Label(box, headings[c] + " Heading", headings[c], 20, Columns[c], 84f, CellWidth, 30f, color: MenuKit.Gold);

        var actions = ControlActions.All;
        remap.cells = new Button[actions.Length * 3];
        remap.captions = new Text[remap.cells.Length];
        for (int row = 0; row < actions.Length; row++)
        {
            var action = actions[row];
            float y = FirstRow + row * RowStep;
            // An action with an extra input shows it after its label, as that input has no column
            // of its own.
            var name = action.Extra is { } extra ? $"{action.Label}   (also {InputLabels.Of(extra)})" : action.Label;
            MenuKit.Label(box, action.Label + " Label", name, 22, 60f, y, 330f, 40f, TextAlign.Left);
            for (int c = 0; c < 3; c++)
            {
                // Row 2, pad column gives 2 * 3 + 2 = 8. The click handler receives this number,
                // so the array order and the column order must stay in step.
                int cell = row * 3 + c;
                var button = MenuKit.Button(box, $"{action.Label} {headings[c]} Button", "", Columns[c], y, CellWidth, 38f);
                remap.captions[cell] = MenuKit.Caption(button.GameObject, "", 20);
                MenuKit.Outlined(remap.captions[cell]);
                button.OnClick.Add(remap, nameof(ControlsRemap.Listen), cell);
                // The first key and the pad button of a fixed action are the menus' own, shown but not for changing.
                button.Interactable = !(action.Fixed && c != 1);
                remap.cells[cell] = button;
            }
        }
        // Sits 6 below the last row and moves down as actions are added, while the buttons beneath
        // are fixed to the bottom of the area.
        remap.status = MenuKit.Label(box, "Status", ControlsRemap.Hint, 22, 40f, FirstRow + actions.Length * RowStep + 6f, SettingsPage.Area.Width - 80f, 40f, color: MenuKit.Gold);
        MenuKit.Button(box, "Reset Button", "RESET TO DEFAULTS", 300f, SettingsPage.Area.Height - 76f, 300f, 56f, 24)
            .OnClick.Add(remap, nameof(ControlsRemap.ResetToDefaults));
        var back = remap.back = SettingsPage.BackButton(box, 640f);
        // Needs at least one action, otherwise there is no first cell to take the focus.
        page.AddComponent<PanelFocus>().First = remap.cells[0].GameObject;
        return new MenuPage(page, back);
    }
}
