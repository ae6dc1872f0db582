namespace Ringside.Engine;

/// <summary>The ears of the scene: the first enabled one sets the listening pose; with none enabled, nothing is heard.</summary>
public sealed class AudioListener : Behaviour
{
}
