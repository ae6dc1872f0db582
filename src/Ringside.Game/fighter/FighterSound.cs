using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>One-shot sounds played where a fighter stands.</summary>
internal static class FighterSound
{
    public static void PlayAt(Component fighter, AudioClip clip, float volume, float pitch = 1f) =>
        AudioSystem.PlayClipAtPoint(fighter.World, clip, fighter.Transform.Position, volume, pitch);
}
