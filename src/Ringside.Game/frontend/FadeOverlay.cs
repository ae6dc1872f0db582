using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>Paints the fade overlay from its animator's "Cover" value (0 clear, 1 covered); a covering overlay also catches the pointer.</summary>
public sealed class FadeOverlay : Behaviour
{
    public const string CoverParameter = "Cover";

    Animator animator = null!;
    Image image = null!;

    protected override void Awake()
    {
        animator = GetRequiredComponent<Animator>();
        image = GetRequiredComponent<Image>();
    }

    protected override void LateUpdate()
    {
        float cover = animator.GetFloat(CoverParameter);
        var c = image.Color;
        image.Color = new System.Numerics.Vector4(c.X, c.Y, c.Z, cover);
        image.RaycastTarget = cover > 0f;
    }
}
