using System.Numerics;

namespace Ringside.Engine;

/// <summary>Where a ray met something: the point, the surface normal there, the distance along the ray, and the collider (none for the floor).</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider);
