using System.Numerics;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Physics;

/// <summary>
/// Where a collider's own shape sits inside its body: the collider entity's place relative to the body's
/// entity, its relative rotation and its world scale. A point of the shape (collider space, offset included)
/// maps to body space as translation + rotate(point × scale).
/// </summary>
internal readonly struct ShapePlacement
{
    public ShapePlacement(Vector2 translation, float angleDegrees, Vector2 scale)
    {
        Translation = translation;
        AngleDegrees = angleDegrees;
        Scale = scale;
    }

    public Vector2 Translation { get; }
    public float AngleDegrees { get; }
    public Vector2 Scale { get; }

    public Vector2 AbsScale => new(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    public Vector2 Apply(Vector2 colliderPoint) =>
        Translation + VectorMath.Rotate(colliderPoint * Scale, AngleDegrees);

    /// <summary>A direction of collider space turned into body space (scale not applied).</summary>
    public Vector2 Turn(Vector2 direction) => VectorMath.Rotate(direction, AngleDegrees);

    public bool SameAs(in ShapePlacement other) =>
        VectorMath.Same(Translation, other.Translation)
        && MathF.Abs(AngleDegrees - other.AngleDegrees) < 1e-4f
        && VectorMath.Same(Scale, other.Scale);
}
