namespace Ringside.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    Material? own;

    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn; may be shared between renderers.</summary>
    public Material? Material
    {
        get => own ?? shared;
        set { shared = value; own = null; }
    }

    Material? shared;

    /// <summary>This renderer's own copy of its material, made on first use, so changes (a scrolling offset) touch no other renderer.</summary>
    public Material OwnMaterial => own ??= (shared ?? new Material()).Clone();

    /// <summary>Casts a soft blob shadow on the floor.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>Never moves, hides or changes after the scene starts: the renderer merges it with the other static renderers of its material.</summary>
    public bool Static { get; set; }
}
