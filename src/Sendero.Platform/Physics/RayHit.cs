using System.Numerics;

namespace Sendero.Platform.Physics;

/// <summary>Where a ray met a collider. Only meaningful when the cast returned true.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider Collider { get; }

    /// <summary>World point of the hit, in metres.</summary>
    public Vector2 Point { get; }

    /// <summary>Surface normal at the hit, pointing out of the collider.</summary>
    public Vector2 Normal { get; }

    /// <summary>Metres from the ray's origin to the hit.</summary>
    public float Distance { get; }

    /// <summary>Distance divided by the cast's length, 0 to 1.</summary>
    public float Fraction { get; }
}
