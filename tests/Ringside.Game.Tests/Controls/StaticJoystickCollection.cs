namespace Ringside.Game.Tests.Controls;

/// <summary>Scenes with a touch joystick share its static instance, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticJoystickCollection
{
    public const string Name = "Static joystick";
}
