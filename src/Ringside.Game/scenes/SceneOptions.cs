using Ringside.Game.Match;

namespace Ringside.Game.Scenes;

/// <summary>Switches from the command line and the settings that change how scenes are built and named.</summary>
/// <param name="Touch">Build the on-screen joystick and buttons scheme instead of the keyboard one.</param>
/// <param name="Autoplay">Give the player's fighter an AI of its own, so a match plays itself.</param>
/// <param name="ConsentScene">The name the ad choices page answers to (an ads setting).</param>
public sealed record SceneOptions(bool Touch = false, bool Autoplay = false, string ConsentScene = Ads.AdsSettings.DefaultConsentScene)
{
    public static readonly SceneOptions Default = new();

    public FKManage.ControlSetUp Scheme => Touch ? FKManage.ControlSetUp.Mobile : FKManage.ControlSetUp.Keyboard;
}
