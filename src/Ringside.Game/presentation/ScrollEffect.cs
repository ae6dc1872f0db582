using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>Scrolls its renderer's texture sideways at a constant speed of game time.</summary>
public sealed class ScrollEffect : Behaviour
{
    MeshRenderer rend = null!;
    float offset;
    public float speed;

    protected override void Start() => rend = GetRequiredComponent<MeshRenderer>();

    /// <summary>Follows the game's clock, so it freezes at time scale 0 and carries on across scene loads.</summary>
    protected override void Update()
    {
        offset = (float)Time.TimeSinceStart * speed;
        rend.OwnMaterial.TextureOffset = new Vector2(offset, 0f);
    }
}
