namespace Sendero.Platform.Animation;

/// <summary>How a curve moves from a key to the next one.</summary>
public enum CurveInterpolation : byte
{
    /// <summary>A straight line to the next key.</summary>
    Linear,

    /// <summary>A cubic with automatic tangents: flat at the ends and at peaks and dips, so bobbing loops ease in and out.</summary>
    Smooth,

    /// <summary>Holds this key's value until the next key.</summary>
    Step,
}

/// <summary>A key of a curve; <see cref="Interpolation"/> shapes the stretch from this key to the next.</summary>
public readonly record struct CurveKey(float Time, float Value)
{
    public CurveKey(float time, float value, CurveInterpolation interpolation) : this(time, value) =>
        Interpolation = interpolation;

    public CurveInterpolation Interpolation { get; init; }
}
