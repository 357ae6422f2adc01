using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Physics;

/// <summary>The nearest hit of a ray: the collider, the point, the surface normal and the distance along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction);
