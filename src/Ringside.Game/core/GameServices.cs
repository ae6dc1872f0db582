using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Online;
using Ringside.Game.Replay;

namespace Ringside.Game.Core;

/// <summary>What every scene of the game relies on beyond the engine: the settings, the ad service, the room service and the replays; made once per run by the game's boot.</summary>
/// <remarks>Only the boot makes one, with every part, so a world either has all of them or is not a game world at all.</remarks>
public sealed class GameServices : WorldSystem
{
    internal GameServices(GameSettings settings, AdService ads, OnlineService online, ReplaySystem replays)
    {
        Settings = settings;
        Ads = ads;
        Online = online;
        Replays = replays;
    }

    public GameSettings Settings { get; }
    public AdService Ads { get; }
    public OnlineService Online { get; }
    public ReplaySystem Replays { get; }

    /// <summary>
    /// The settings are written at the end of a frame in which they changed, but not while a pointer is held: dragging a
    /// volume slider changes it every frame, and the file needs only where it is let go.
    /// </summary>
    public override void EndFrame(World world, Scene scene, float dt)
    {
        if (Settings.IsDirty && !PointerHeld(world.Input)) Settings.Save();
    }

    public override void Shutdown(World world) => Settings.Save();

    static bool PointerHeld(InputSystem input) => input.GetMouseButton(0) || input.TouchCount > 0;

    /// <summary>The services of <paramref name="world"/>; a world the game's boot did not set up has none, and asking is a fault.</summary>
    public static GameServices Of(World world) =>
        world.GetSystem<GameServices>() ?? throw new InvalidOperationException("This world has no game services: set it up with GameBoot.");
}
