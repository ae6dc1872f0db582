using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>One row of the settings pages: a button for each value of one setting, the value in force marked on its plate.</summary>
/// <remarks>
/// The sound switch and the quality buttons change their setting through the menus' own operations, bound beside; for them
/// this row only shows which is in force. The other settings change through <see cref="Choose"/>.
/// </remarks>
public sealed class SettingChoice : Behaviour
{
    /// <summary>The settings a row can show.</summary>
    public enum Setting { Sound, Quality, Difficulty, ControlScheme, Fullscreen, VSync, FrameRateCap }

    /// <summary>Values of the on/off settings.</summary>
    public const int Off = 0, On = 1;

    public Setting setting;
    public Button[] choices = null!;
    /// <summary>The value each button stands for, in the setting's own terms (a quality level, a frame-rate cap, <see cref="On"/>).</summary>
    public int[] values = null!;
    public Vector4 plate;
    public Vector4 chosenPlate;

    GameSettings settings = null!;

    DisplaySettings Display => Application.Display;

    protected override void Awake() => settings = GameServices.Of(World).Settings;

    protected override void Update()
    {
        int current = Current;
        for (int i = 0; i < choices.Length; i++) choices[i].GetRequiredComponent<Image>().Color = values[i] == current ? chosenPlate : plate;
    }

    /// <summary>The value in force now.</summary>
    public int Current => setting switch
    {
        // What is heard: the switch's stored value may be one that changes nothing.
        Setting.Sound => Application.ListenerVolume > 0f ? On : Off,
        Setting.Quality => Application.QualityLevel,
        Setting.Difficulty => (int)settings.Difficulty,
        Setting.ControlScheme => settings.TouchControls ? On : Off,
        Setting.Fullscreen => Display.Fullscreen ? On : Off,
        Setting.VSync => Display.VSync ? On : Off,
        _ => Display.FrameRateCap,
    };

    /// <summary>Puts <paramref name="value"/> in force; bound to the row's buttons.</summary>
    public void Choose(int value)
    {
        switch (setting)
        {
            case Setting.Difficulty: settings.Difficulty = (Difficulty)value; break;
            case Setting.ControlScheme: settings.TouchControls = value == On; break;
            case Setting.Fullscreen: Display.Fullscreen = value == On; break;
            case Setting.VSync: Display.VSync = value == On; break;
            case Setting.FrameRateCap: Display.FrameRateCap = value; break;
            default: throw new InvalidOperationException($"The {setting} row is switched by the menu's own operations.");
        }
    }
}
