using System.Numerics;
using Ringside.Engine;

namespace Ringside.Desktop.Rendering;

/// <summary>The scene's static renderers merged, built once when the scene starts: one world-space mesh per material and floor cell.</summary>
/// <remarks>
/// Cells keep a merged crowd cullable piece by piece; batches are ordered smallest first so that big floors and
/// walls draw last, behind what already filled the depth buffer.
/// </remarks>
sealed class StaticBatches
{
    /// <summary>Edge of the square floor cells (metres) that split merged geometry.</summary>
    public const float CellSize = 8f;

    public sealed record Batch(Material Material, Engine.Mesh Mesh, Vector3 Centre, float Radius);

    readonly HashSet<MeshRenderer> merged = new();

    public List<Batch> Batches { get; } = new();

    public bool IsMerged(MeshRenderer r) => merged.Contains(r);

    /// <summary>Renderers that are static, active, enabled and complete at this point are merged; the rest draw one by one.</summary>
    public static StaticBatches Build(Scene scene)
    {
        var result = new StaticBatches();
        var groups = new Dictionary<(Material, int, int), List<(Engine.Mesh, Matrix4x4, Vector4)>>();
        var order = new List<(Material Material, int X, int Z)>();
        foreach (var r in scene.All<MeshRenderer>())
        {
            if (!r.Static || !r.IsActiveAndEnabled || r.Mesh == null || r.Material == null) continue;
            var model = r.Transform.LocalToWorld;
            var centre = Vector3.Transform((r.Mesh.BoundsMin + r.Mesh.BoundsMax) * 0.5f, model);
            var key = (r.Material, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new();
                order.Add(key);
            }
            list.Add((r.Mesh, model, Vector4.One));
            result.merged.Add(r);
        }
        foreach (var key in order)
        {
            var mesh = Engine.Mesh.Combine($"Static {key.Material.Name}", groups[key]);
            var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            result.Batches.Add(new Batch(key.Material, mesh, centre, Vector3.Distance(mesh.BoundsMax, centre)));
        }
        result.Batches.Sort(static (a, b) => a.Radius.CompareTo(b.Radius));
        return result;
    }
}
