using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>The Back key (Escape) returns to the first scene of the build.</summary>
public sealed class ExitOut : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Scenes.Load(0);
    }
}
