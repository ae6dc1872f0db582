using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>The sound switch and quality buttons that the main menu and the pause menu share: the switch through the "Sound" key, the quality kept in the settings.</summary>
public static class SoundSwitch
{
    /// <summary>The quality levels the menus offer; the levels in between are not.</summary>
    public const int LowQuality = 0;
    public const int MediumQuality = 2;
    public const int HighQuality = 5;

    /// <summary>Applies the stored switch: 0 turns the volume up, 1 down, and any other value changes nothing.</summary>
    public static void ApplyStored(Component owner)
    {
        if (StoredKeys.Sound.Read(owner.Prefs) == 0) owner.Application.ListenerVolume = 1f;
        if (StoredKeys.Sound.Read(owner.Prefs) == 1) owner.Application.ListenerVolume = 0f;
    }

    public static void On(Component owner)
    {
        owner.Application.ListenerVolume = 1f;
        StoredKeys.Sound.Write(owner.Prefs, 0);
    }

    /// <summary>Applies the whole quality level at once and keeps it as the player's choice.</summary>
    public static void SetQuality(Component owner, int level)
    {
        owner.Application.QualityLevel = level;
        GameServices.Of(owner.World).Settings.Quality = level;
    }

    public static void Off(Component owner)
    {
        owner.Application.ListenerVolume = 0f;
        StoredKeys.Sound.Write(owner.Prefs, 1);
    }
}
