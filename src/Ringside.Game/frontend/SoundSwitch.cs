using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>The sound switch and quality buttons that the main menu and the pause menu share, through the "Sound" key.</summary>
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

    public static void Off(Component owner)
    {
        owner.Application.ListenerVolume = 0f;
        StoredKeys.Sound.Write(owner.Prefs, 1);
    }
}
