using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>Spins its object about the vertical axis like a lever: the sideways drag distance sets the rate.</summary>
public sealed class CameraRotator : Behaviour
{
    Vector3 firstpos;
    float xAngle;
    bool isUpdateposition;
    float speed;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            StartTouch();
            isUpdateposition = true;
        }
        if (Input.GetMouseButtonUp(0)) isUpdateposition = false;
        else if (isUpdateposition) UpdatePosition();
    }

    /// <summary>Takes the pointer's place as the lever's centre, without starting a drag.</summary>
    public void StartTouch()
    {
        firstpos = PointerPosition();
        xAngle = 0f;
    }

    /// <summary>One dragging step: turn at last frame's rate, then work out the new rate from the drag distance.</summary>
    public void UpdatePosition()
    {
        speed = xAngle;
        xAngle = (PointerPosition().X - firstpos.X) * 180f / UISystem.ReferenceWidth;
        Transform.Rotate(0f, speed * Time.DeltaTime, 0f, Space.Self);
    }

    // Reference pixels, so a drag across the whole screen means the same at any window size.
    Vector3 PointerPosition()
    {
        var mouse = Input.MousePosition;
        var p = World.GetSystem<UISystem>() is { } ui ? ui.ScreenToReference(mouse) : mouse;
        return new Vector3(p.X, p.Y, 0f);
    }
}
