using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>The fight camera: sits between the two fighters, turns with the local fighter's tracker, and shakes on landed hits.</summary>
public sealed class CameraRig : Behaviour
{
    public float MoveSpeed = 0.2f;
    public float ShakeTimer;
    public float ShakeAmount;
    public Transform camerarig;
    public Transform GameCamera;
    public Transform MainCamHolder;

    /// <summary>Arms a shake of radius <paramref name="ShakePwr"/> for <paramref name="ShakeDur"/> seconds of game time.</summary>
    public void ShakeCamera(float ShakePwr, float ShakeDur)
    {
        ShakeAmount = ShakePwr;
        ShakeTimer = ShakeDur;
    }
}
