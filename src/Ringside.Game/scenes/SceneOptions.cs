using Ringside.Game.Match;

namespace Ringside.Game.Scenes;

/// <summary>Switches from the command line that change how the fight and practice scenes are built.</summary>
/// <param name="Touch">Build the on-screen joystick and buttons scheme instead of the keyboard one.</param>
/// <param name="Autoplay">Give the player's fighter an AI of its own, so a match plays itself.</param>
public sealed record SceneOptions(bool Touch = false, bool Autoplay = false)
{
    public static readonly SceneOptions Default = new();

    public FKManage.ControlSetUp Scheme => Touch ? FKManage.ControlSetUp.Mobile : FKManage.ControlSetUp.Keyboard;
}
