using Raylib_cs;
using Sendero.Platform.Rendering;

namespace Sendero.Desktop.Rendering;

/// <summary>An art sprite rasterised into a texture, with what drawing it needs to know.</summary>
internal sealed class ArtTexture
{
    public required ArtSprite Sprite { get; init; }
    public required Texture2D Texture { get; init; }

    /// <summary>Texture pixels per art unit along each axis.</summary>
    public required float PixelsPerUnitX { get; init; }
    public required float PixelsPerUnitY { get; init; }
}
