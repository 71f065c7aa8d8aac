using System.Numerics;
using Raylib_cs;
using Sendero.Platform.Input;
using Sendero.Platform.Rendering;
using Sendero.Platform.UI;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// Draws the keyboard's focus over everything: a bright rounded ring with a dark edge round the focused
/// button or pin (turned with a pin that lies askew), so it shows on light and dark art alike, breathing a
/// little so the eye finds it.
/// </summary>
internal static class FocusRingPainter
{
    private const float Padding = 7f;
    private const float Width = 5f;
    private const float EdgeWidth = 3f;
    private static readonly Color Bright = new(255, 214, 51, 255);
    private static readonly Color Edge = new(28, 20, 56, 230);

    public static void Draw(FocusRing ring, double time)
    {
        float pulse = 1.5f * (0.5f + 0.5f * MathF.Sin((float)(time * Math.PI * 2 / 1.2)));
        float pad = Padding + pulse;
        Vector2 size = ring.Size + new Vector2(2 * pad);
        Vector2 centre = ring.Centre;
        if (ring.Rotation == 0f)
        {
            // A button at the edge of the screen keeps its whole ring in view.
            DesignRect kept = KeptOnScreen(new DesignRect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y), EdgeWidth + Width * 0.5f);
            centre = kept.Center;
            size = kept.Size;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Rotatef(ring.Rotation, 0, 0, 1);
        var r = new Rectangle(-size.X / 2, -size.Y / 2, size.X, size.Y);
        float roundness = Math.Clamp(24f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0.1f, 1f);
        var outer = new Rectangle(r.X - EdgeWidth, r.Y - EdgeWidth, r.Width + 2 * EdgeWidth, r.Height + 2 * EdgeWidth);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, Width + 2 * EdgeWidth, Edge);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, Width, Bright);
        Rlgl.PopMatrix();
    }

    private static DesignRect KeptOnScreen(DesignRect r, float margin)
    {
        float left = MathF.Max(r.X, margin), top = MathF.Max(r.Y, margin);
        float right = MathF.Min(r.Right, RenderSystem.DesignWidth - margin);
        float bottom = MathF.Min(r.Bottom, RenderSystem.DesignHeight - margin);
        return new DesignRect(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }
}
