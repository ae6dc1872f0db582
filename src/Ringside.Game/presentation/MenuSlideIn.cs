using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>The main menu's entrance: the panel and its seven buttons jump off-screen and glide back, staggered.</summary>
/// <remarks>
/// Interface coordinates run down from the top of the screen, so "above the screen" is a negative y here;
/// x grows to the right as in the world.
/// </remarks>
public sealed class MenuSlideIn : Behaviour
{
    public GameObject career = null!;
    public GameObject mmapanel = null!;
    public GameObject play = null!;
    public GameObject settingbtn = null!;
    public GameObject creditsbtn = null!;
    public GameObject morebtn = null!;
    public GameObject replaysbtn = null!;
    public GameObject exitbtn = null!;

    /// <summary>Start coordinates well outside the 1280x720 reference screen: above it, and to its right.</summary>
    public const float AboveScreenY = -2000f;
    public const float RightOfScreenX = 3000f;

    protected override void Start()
    {
        Tween.MoveFromY(play.Transform, AboveScreenY, 1f, Ease.InOutQuad, 0.3f);
        Tween.MoveFromY(career.Transform, AboveScreenY, 0.5f, Ease.InOutQuad, 0.1f);
        Tween.MoveFromY(creditsbtn.Transform, AboveScreenY, 0.5f, Ease.InOutQuad, 0.1f);
        Tween.MoveFromX(settingbtn.Transform, RightOfScreenX, 0.7f, Ease.InOutQuad, 0.3f);
        Tween.MoveFromX(morebtn.Transform, RightOfScreenX, 0.7f, Ease.InOutQuad, 0.3f);
        Tween.MoveFromX(replaysbtn.Transform, RightOfScreenX, 0.6f, Ease.InOutQuad, 0.2f);
        Tween.MoveFromY(exitbtn.Transform, AboveScreenY, 1f, Ease.InOutQuad, 0.3f);
        Tween.MoveFromY(mmapanel.Transform, AboveScreenY, 0.5f, Ease.InOutQuad, 0.2f);
    }
}
