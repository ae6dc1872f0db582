using System.Numerics;

namespace Ringside.Engine;

/// <summary>A directional light shining along its object's forward axis; the brightest enabled one is the key, the next the fill.</summary>
public sealed class Light : Behaviour
{
    public Vector4 Color { get; set; } = Vector4.One;
    public float Intensity { get; set; } = 1f;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Fills <paramref name="result"/> with the enabled lights of <paramref name="scene"/>, brightest first (creation order on ties); returns how many.</summary>
    public static int Brightest(Scene scene, Light?[] result)
    {
        Array.Clear(result);
        int n = 0;
        foreach (var l in scene.All<Light>())
        {
            if (!l.IsActiveAndEnabled) continue;
            int i = n;
            while (i > 0 && result[i - 1]!.Intensity < l.Intensity) i--;
            if (i >= result.Length) continue;
            int last = Math.Min(n, result.Length - 1);
            for (int j = last; j > i; j--) result[j] = result[j - 1];
            result[i] = l;
            if (n < result.Length) n++;
        }
        return n;
    }
}
