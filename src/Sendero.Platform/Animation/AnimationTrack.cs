namespace Sendero.Platform.Animation;

/// <summary>
/// One animated property of the animated entity or of a descendant found by a path of child names.
/// A colour track keeps four curves (red, green, blue, alpha); every other track keeps one.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string targetPath, TrackProperty property, params Curve[] curves)
    {
        TargetPath = targetPath;
        Property = property;
        int expected = property == TrackProperty.Color ? 4 : 1;
        if (curves.Length != expected)
            throw new ArgumentException($"A {property} track takes {expected} curve(s), not {curves.Length}.", nameof(curves));
        Curves = curves;
    }

    /// <summary>"" for the animated entity itself, else child names joined by '/'.</summary>
    public string TargetPath { get; }
    public TrackProperty Property { get; }
    public IReadOnlyList<Curve> Curves { get; }

    internal Curve Curve => Curves[0];
}
