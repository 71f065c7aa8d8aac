using System.Numerics;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// One shape of an art sprite, in the sprite's own units (world units, y up, origin at the centre of the
/// sprite's box). Filled and/or outlined; the outline is centred on the edge. A line is a stroke only.
/// </summary>
public sealed class ArtShape
{
    public ArtShapeKind Kind { get; init; }

    public Vector2 Center { get; init; }

    /// <summary>Width and height of a box.</summary>
    public Vector2 Size { get; init; }

    /// <summary>Radius of a circle, or the corner radius of a box.</summary>
    public float Radius { get; init; }

    /// <summary>Half-width and half-height of an ellipse.</summary>
    public Vector2 Radii { get; init; }

    /// <summary>Degrees counter-clockwise, for boxes and ellipses.</summary>
    public float Rotation { get; init; }

    /// <summary>Corners of a polygon or the points of a line.</summary>
    public Vector2[] Points { get; init; } = Array.Empty<Vector2>();

    /// <summary>A line that joins its last point back to its first.</summary>
    public bool Closed { get; init; }

    public Rgba? Fill { get; init; }

    /// <summary>With a gradient fill, the colour at the bottom of the shape (<see cref="Fill"/> is the top).</summary>
    public Rgba? FillBottom { get; init; }

    /// <summary>Outline colour, or a line's colour.</summary>
    public Rgba? Outline { get; init; }

    /// <summary>Outline width, or a line's width.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Width of a soft edge, in units; 0 for a crisp one.</summary>
    public float Feather { get; init; }
}
