namespace Ringside.Engine;

/// <summary>What every drawn surface has: a mesh, a material that may be shared, and whether it casts a floor shadow.</summary>
public abstract class Renderer : Behaviour
{
    Material? own;
    Material? shared;

    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn; may be shared between renderers.</summary>
    public Material? Material
    {
        get => own ?? shared;
        set { shared = value; own = null; }
    }

    /// <summary>The material the scene gave this renderer; without one the scene is at fault.</summary>
    public Material RequiredMaterial => Material ?? throw new InvalidOperationException($"'{GameObject.Name}' has no material.");

    /// <summary>This renderer's own copy of its material, made on first use, so changes (a scrolling offset) touch no other renderer.</summary>
    public Material OwnMaterial => own ??= (shared ?? new Material()).Clone();

    /// <summary>Casts a soft blob shadow on the floor.</summary>
    public bool CastShadow { get; set; } = true;
}
