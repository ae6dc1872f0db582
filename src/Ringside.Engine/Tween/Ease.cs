namespace Ringside.Engine;

/// <summary>Easing curves that map a tween's elapsed fraction to its progress.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    OutBack,
}
