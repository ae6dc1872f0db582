using System.Numerics;

namespace Ringside.Game.Content.Bodies;

/// <summary>Small pieces for cutting kit out of a body: slabs and boxes in a bone's space, unions, intersections and a skin's offset.</summary>
internal static class Fields
{
    /// <summary>Inside where both are inside.</summary>
    public static float Both(float a, float b) => MathF.Max(a, b);

    /// <summary>Inside where both are inside, the crease where their surfaces meet rounded over about <paramref name="width"/>.</summary>
    public static float Rounded(float a, float b, float width)
    {
        float h = MathF.Max(width - MathF.Abs(a - b), 0f) / width;
        return MathF.Max(a, b) + h * h * width * 0.25f;
    }

    /// <summary>Inside where either is.</summary>
    public static float Either(float a, float b) => MathF.Min(a, b);

    /// <summary>Inside between <paramref name="low"/> and <paramref name="high"/> along one coordinate.</summary>
    public static float Between(float value, float low, float high) => MathF.Max(low - value, value - high);

    /// <summary>Inside above <paramref name="low"/> along one coordinate.</summary>
    public static float Above(float value, float low) => low - value;

    /// <summary>Inside below <paramref name="high"/> along one coordinate.</summary>
    public static float Below(float value, float high) => value - high;

    /// <summary>Inside the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float InBox(Vector3 p, Vector3 min, Vector3 max) =>
        MathF.Max(Between(p.X, min.X, max.X), MathF.Max(Between(p.Y, min.Y, max.Y), Between(p.Z, min.Z, max.Z)));
}
