using System.Numerics;

namespace Sendero.Platform.UI;

/// <summary>A rectangle on the design screen, in design pixels, y down: (X, Y) is its top-left corner.</summary>
public readonly record struct DesignRect(float X, float Y, float Width, float Height)
{
    public static readonly DesignRect Screen = new(0, 0, Rendering.RenderSystem.DesignWidth, Rendering.RenderSystem.DesignHeight);

    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>The point at a fraction of the rect: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    /// <summary>Edges count as inside on the top and left, outside on the bottom and right.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
