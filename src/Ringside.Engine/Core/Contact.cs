using System.Numerics;

namespace Ringside.Engine;

/// <summary>What a contact-begin handler learns about the body it touched.</summary>
public readonly record struct Contact(GameObject Other, Component? OtherCollider, Vector3 Point, Vector3 Normal, bool IsTrigger);
