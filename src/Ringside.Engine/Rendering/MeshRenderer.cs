namespace Ringside.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Never moves, hides or changes after the scene starts: the renderer merges it with the other static renderers of its material.</summary>
    public bool Static { get; set; }
}
