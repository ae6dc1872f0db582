using System.Numerics;

namespace Ringside.Engine;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClear { Sky, SolidColor, DepthOnly }

/// <summary>A view into the scene; enabled cameras draw in ascending <see cref="Depth"/>, the highest one on top.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Draw order: lower depths draw first, higher ones over them; the highest enabled camera is the scene's main one (<see cref="MainIn"/>).</summary>
    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>The colour cleared to with <see cref="CameraClear.SolidColor"/>.</summary>
    public Vector4 ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Part of the window drawn into, normalised 0..1 from the bottom-left (x, y, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The enabled camera with the highest depth in <paramref name="scene"/>; the first created wins a tie.</summary>
    public static Camera? MainIn(Scene scene)
    {
        Camera? best = null;
        foreach (var c in scene.All<Camera>())
            if (c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }

    /// <summary>The enabled cameras of <paramref name="scene"/> in drawing order (ascending depth, creation order on ties).</summary>
    public static void InDrawOrder(Scene scene, List<Camera> result)
    {
        result.Clear();
        foreach (var c in scene.All<Camera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            int i = result.Count;
            while (i > 0 && result[i - 1].Depth > c.Depth) i--;
            result.Insert(i, c);
        }
    }

    /// <summary>World-to-view matrix (row vectors, left-handed view looking along +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View-to-clip matrix for GL clip space (depth -1..1); +X stays right on screen.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClip, FarClip);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Window position (pixels, y down) of a world point, and its distance along the view; behind the camera gives a negative depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenWidth / screenHeight));
        float w = clip.W == 0f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screenWidth, (0.5f - clip.Y / w * 0.5f) * screenHeight, clip.W);
    }
}
