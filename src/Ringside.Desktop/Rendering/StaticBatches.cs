using System.Numerics;
using Ringside.Engine;

namespace Ringside.Desktop.Rendering;

/// <summary>The scene's static renderers merged into one world-space mesh per material, built once when the scene starts.</summary>
sealed class StaticBatches
{
    public sealed record Batch(Material Material, Engine.Mesh Mesh, Vector3 Centre, float Radius);

    readonly HashSet<MeshRenderer> merged = new();

    public List<Batch> Batches { get; } = new();

    public bool IsMerged(MeshRenderer r) => merged.Contains(r);

    /// <summary>Renderers that are static, active, enabled and complete at this point are merged; the rest draw one by one.</summary>
    public static StaticBatches Build(Scene scene)
    {
        var result = new StaticBatches();
        var groups = new Dictionary<Material, List<(Engine.Mesh, Matrix4x4, Vector4)>>();
        var order = new List<Material>();
        foreach (var r in scene.All<MeshRenderer>())
        {
            if (!r.Static || !r.IsActiveAndEnabled || r.Mesh == null || r.Material == null) continue;
            if (!groups.TryGetValue(r.Material, out var list))
            {
                groups[r.Material] = list = new();
                order.Add(r.Material);
            }
            list.Add((r.Mesh, r.Transform.LocalToWorld, Vector4.One));
            result.merged.Add(r);
        }
        foreach (var material in order)
        {
            var mesh = Engine.Mesh.Combine($"Static {material.Name}", groups[material]);
            var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            result.Batches.Add(new Batch(material, mesh, centre, Vector3.Distance(mesh.BoundsMax, centre)));
        }
        return result;
    }
}
