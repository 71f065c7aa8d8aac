using System.Numerics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// A named picture made of shapes. <see cref="Size"/> is its box in world units; <see cref="Pivot"/> is the
/// point of the box that sits on the entity's position, as a fraction from the bottom-left (y up).
/// In the UI one unit is <see cref="UiPixelsPerUnit"/> design pixels.
/// </summary>
public sealed class ArtSprite
{
    public const float UiPixelsPerUnit = 100f;

    public required string Name { get; init; }

    /// <summary>The file it came from, for messages.</summary>
    public required string File { get; init; }

    public Vector2 Size { get; init; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Borders kept unstretched when drawn sliced: left, bottom, right, top, in units; all 0 for none.</summary>
    public Vector4 Slice { get; init; }

    public bool HasSlice => Slice != Vector4.Zero;

    public IReadOnlyList<ArtShape> Shapes { get; init; } = Array.Empty<ArtShape>();
}
