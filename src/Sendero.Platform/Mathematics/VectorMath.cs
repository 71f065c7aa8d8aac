using System.Numerics;

namespace Sendero.Platform.Mathematics;

public static class VectorMath
{
    /// <summary>Positions and scales count as equal when their squared distance is below this.</summary>
    public const float EqualityEpsilonSquared = 1e-10f;

    public static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < EqualityEpsilonSquared;

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
