namespace Ringside.Engine;

/// <summary>An object lacks a component that its scene is meant to give it: a fault of the scene, logged where it is first needed.</summary>
public sealed class MissingComponentException(GameObject owner, Type component)
    : InvalidOperationException($"'{owner.Name}' has no {component.Name}.");
