using System.Numerics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// How design pixels (540 × 960, y down) map to world units (y up) and back when a scene has no camera: the
/// view of a camera centred on <see cref="Centre"/> showing <see cref="HalfHeight"/> world units above and below it.
/// </summary>
public sealed class ViewMapping
{
    public ViewMapping(Vector2 centre, float halfHeight)
    {
        if (!(halfHeight > 0)) throw new ArgumentOutOfRangeException(nameof(halfHeight), "The view must show some height.");
        Centre = centre;
        HalfHeight = halfHeight;
    }

    /// <summary>The level view: ten world units from the bottom of the screen to the top, the origin in the middle.</summary>
    public static ViewMapping Default { get; } = new(Vector2.Zero, 5f);

    public Vector2 Centre { get; }
    public float HalfHeight { get; }
    public float PixelsPerUnit => RenderSystem.DesignHeight / (2 * HalfHeight);

    public Vector2 ScreenToWorld(Vector2 screen) => new(
        Centre.X + (screen.X - RenderSystem.DesignWidth * 0.5f) / PixelsPerUnit,
        Centre.Y + (RenderSystem.DesignHeight * 0.5f - screen.Y) / PixelsPerUnit);

    public Vector2 WorldToScreen(Vector2 world) => new(
        RenderSystem.DesignWidth * 0.5f + (world.X - Centre.X) * PixelsPerUnit,
        RenderSystem.DesignHeight * 0.5f - (world.Y - Centre.Y) * PixelsPerUnit);
}
