/*
 * Draws a sprite's shapes onto a float canvas and converts the result to RGBA bytes. For each
 * shape, Job walks the pixels near it, takes the signed distance from the pixel's centre, turns
 * that into coverage and blends the colour over what is there. Colours on the canvas are
 * premultiplied by alpha; ToBytes divides the alpha out again, and Bleed then colours clear pixels
 * beside the edges. Shapes use sprite units with the origin at the centre and y upwards, while
 * pixel rows run from the top down.
 */
using System.Numerics;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// Turns art sprites into pixels once, at load. Each shape is drawn by its signed distance, so edges get an
/// exact one-pixel coverage ramp (smooth at any density) and feathered edges come for free. Shapes are
/// painted in order; an outline is painted over its own fill, centred on the edge.
/// </summary>
public static class ArtRasterizer
{
    /// <summary>The density art is shown at: the UI's 100 design pixels a unit exactly, the world's 96 a hair under.
    /// Any more would never reach the 540 x 960 picture and only fill memory.</summary>
    public const float DefaultPixelsPerUnit = 100f;
    /// <summary>
    /// Limits each side in pixels. At 2048 by 2048 the float canvas alone takes 64 MiB.
    /// </summary>
    public const int MaxSide = 2048;

    /// <summary>Changes whenever the same art would come out as different pixels, so art rasterised before is not taken for it.</summary>
    public const int Version = 1;

    // Fully transparent pixels take the colour of their neighbours this many pixels out, so filtering and
    // mipmaps never pull in black at the edges.
    private const int BleedPasses = 4;

    public static RasterizedArt Rasterize(ArtSprite sprite, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        int w = Math.Clamp((int)MathF.Ceiling(sprite.Size.X * pixelsPerUnit), 1, MaxSide);
        int h = Math.Clamp((int)MathF.Ceiling(sprite.Size.Y * pixelsPerUnit), 1, MaxSide);
        // The density is worked out again after rounding and clamping, so the pixels span the
        // sprite exactly. A width of 0.505 at 100 gives 50.5, rounded up to 51 pixels, hence about
        // 100.99 a unit. The two axes can differ.
        float ppuX = w / sprite.Size.X, ppuY = h / sprite.Size.Y;
        var canvas = new float[w * h * 4];
        var job = new Job(canvas, w, h, ppuX, ppuY, sprite.Size);
        for (int i = 0; i < sprite.Shapes.Count; i++) job.Paint(sprite.Shapes[i]);
        byte[] pixels = ToBytes(canvas, w, h);
        return new RasterizedArt { Width = w, Height = h, PixelsPerUnitX = ppuX, PixelsPerUnitY = ppuY, Pixels = pixels };
    }

    private readonly struct Job
    {
        private readonly float[] _canvas;
        private readonly int _w, _h;
        private readonly float _ppuX, _ppuY, _pixel;
        private readonly Vector2 _half;

        public Job(float[] canvas, int w, int h, float ppuX, float ppuY, Vector2 size)
        {
            _canvas = canvas;
            _w = w;
            _h = h;
            _ppuX = ppuX;
            _ppuY = ppuY;
            // The size of one pixel in sprite units, on the axis where pixels are larger.
            _pixel = 1f / MathF.Min(ppuX, ppuY);
            _half = size * 0.5f;
        }

        public void Paint(ArtShape shape)
        {
            (Vector2 min, Vector2 max) = Bounds(shape);
            // How far paint can spread beyond the shape's bounds, with two pixels to spare. Too
            // small a margin would cut soft edges off in a straight line.
            float reach = shape.OutlineWidth * 0.5f + shape.Feather + 2 * _pixel;
            min -= new Vector2(reach);
            max += new Vector2(reach);
            int x0 = Math.Max(0, (int)MathF.Floor((min.X + _half.X) * _ppuX));
            int x1 = Math.Min(_w - 1, (int)MathF.Ceiling((max.X + _half.X) * _ppuX));
            // The shape's highest y gives the first row, because y is flipped. A shape wholly off
            // the canvas leaves the start above the end, so the loops do not run.
            int y0 = Math.Max(0, (int)MathF.Floor((_half.Y - max.Y) * _ppuY));
            int y1 = Math.Min(_h - 1, (int)MathF.Ceiling((_half.Y - min.Y) * _ppuY));
            float ramp = MathF.Max(_pixel, shape.Feather);
            bool isLine = shape.Kind == ArtShapeKind.Line;
            // The bounds were widened by reach, so it is taken off again to make the gradient span
            // the shape itself. The lower limit keeps a shape of no height from dividing by zero.
            float gradientTop = max.Y - reach, gradientSpan = MathF.Max(1e-5f, max.Y - min.Y - 2 * reach);

            for (int py = y0; py <= y1; py++)
            {
                // The half samples the pixel's centre: at 100 pixels a unit and a height of 1, row
                // 0 lies at y = 0.495.
                float y = _half.Y - (py + 0.5f) / _ppuY;
                for (int px = x0; px <= x1; px++)
                {
                    var p = new Vector2((px + 0.5f) / _ppuX - _half.X, y);
                    float d = Distance(shape, p);
                    int i = (py * _w + px) * 4;
                    if (isLine)
                    {
                        // The distance to a line is never negative, so taking off half its width
                        // gives a value that is negative inside the stroke.
                        Blend(i, shape.Outline, Coverage(d - shape.OutlineWidth * 0.5f, ramp));
                        continue;
                    }
                    if (shape.Fill is Rgba fill)
                    {
                        Rgba c = shape.FillBottom is Rgba bottom
                            ? Rgba.Lerp(fill, bottom, Math.Clamp((gradientTop - y) / gradientSpan, 0, 1))
                            : fill;
                        Blend(i, c, Coverage(d, ramp));
                    }
                    if (shape.Outline is Rgba outline && shape.OutlineWidth > 0)
                        Blend(i, outline, Coverage(MathF.Abs(d) - shape.OutlineWidth * 0.5f, ramp));
                }
            }
        }

        /// <summary>
        /// Gives 0.5 on the edge, 1 from half a ramp inside and 0 from half a ramp outside. With a
        /// ramp of 0.01, a distance of 0.0025 gives 0.25.
        /// </summary>
        private static float Coverage(float distance, float ramp) => Math.Clamp(0.5f - distance / ramp, 0f, 1f);

        private void Blend(int i, Rgba? colour, float coverage)
        {
            if (colour is not Rgba c || coverage <= 0f) return;
            float a = c.A * coverage, keep = 1f - a;
            // The incoming colour is multiplied by its alpha here, while the canvas already is.
            // Two layers of alpha 0.5 add up to 0.75.
            _canvas[i] = c.R * a + _canvas[i] * keep;
            _canvas[i + 1] = c.G * a + _canvas[i + 1] * keep;
            _canvas[i + 2] = c.B * a + _canvas[i + 2] * keep;
            _canvas[i + 3] = a + _canvas[i + 3] * keep;
        }
    }

    // ---- signed distances, negative inside ---------------------------------------------------------

    public static float Distance(ArtShape shape, Vector2 p) => shape.Kind switch
    {
        ArtShapeKind.Circle => Vector2.Distance(p, shape.Center) - shape.Radius,
        ArtShapeKind.Ellipse => EllipseDistance(VectorMath.Rotate(p - shape.Center, -shape.Rotation), shape.Radii),
        ArtShapeKind.Box => BoxDistance(VectorMath.Rotate(p - shape.Center, -shape.Rotation), shape.Size * 0.5f, shape.Radius),
        ArtShapeKind.Polygon => PolygonDistance(p, shape.Points),
        ArtShapeKind.Line => PolylineDistance(p, shape.Points, shape.Closed),
        _ => float.MaxValue,
    };

    private static float BoxDistance(Vector2 p, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        // Measures to a box shrunk by the radius, which is taken off again at the end to round the
        // corners. For half sizes (1, 0.5), no radius and the point (2, 0), q is (1, -0.5) and the
        // distance 1.
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // A close approximation that is exact on the axes and good enough for a one-pixel edge ramp.
    private static float EllipseDistance(Vector2 p, Vector2 r)
    {
        float k0 = (p / r).Length();
        // At the centre k1 would be zero as well and the division meaningless; the nearest edge is
        // the smaller radius away.
        if (k0 < 1e-6f) return -MathF.Min(r.X, r.Y);
        float k1 = (p / (r * r)).Length();
        // For radii (2, 1) and the point (3, 0), k0 is 1.5 and k1 is 0.75, which gives a distance
        // of 1.
        return k0 * (k0 - 1f) / k1;
    }

    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float best = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            // Finds the nearest place on the edge, held between its ends. The tiny minimum covers
            // two equal points in a row, where the edge has no length.
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f), 0f, 1f);
            best = MathF.Min(best, (w - e * t).LengthSquared());
            // Counts edges crossed to the right of the point; an odd number means inside. The
            // first test passes only when the ends differ in y, so the division cannot be by zero.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    private static float PolylineDistance(Vector2 p, Vector2[] v, bool closed)
    {
        float best = float.MaxValue;
        // A closed line has one more segment, from the last point to the first, which the modulo
        // below wraps round to.
        int segments = closed ? v.Length : v.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector2 a = v[i], b = v[(i + 1) % v.Length];
            Vector2 e = b - a, w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f), 0f, 1f);
            best = MathF.Min(best, (w - e * t).LengthSquared());
        }
        return MathF.Sqrt(best);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(ArtShape s)
    {
        switch (s.Kind)
        {
            case ArtShapeKind.Circle:
                return (s.Center - new Vector2(s.Radius), s.Center + new Vector2(s.Radius));
            case ArtShapeKind.Ellipse:
            {
                // The larger radius on both axes covers the ellipse at any rotation.
                float r = MathF.Max(s.Radii.X, s.Radii.Y);
                return (s.Center - new Vector2(r), s.Center + new Vector2(r));
            }
            case ArtShapeKind.Box:
            {
                // Half the diagonal covers a box at any angle: 2.5 for a 3 by 4 box.
                float r = s.Rotation == 0 ? 0 : s.Size.Length() * 0.5f;
                Vector2 half = s.Rotation == 0 ? s.Size * 0.5f : new Vector2(r);
                return (s.Center - half, s.Center + half);
            }
            default:
            {
                Vector2 min = new(float.MaxValue), max = new(float.MinValue);
                foreach (Vector2 p in s.Points)
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
                return (min, max);
            }
        }
    }

    // ---- to bytes -----------------------------------------------------------------------------------

    private static byte[] ToBytes(float[] canvas, int w, int h)
    {
        var bytes = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            float a = canvas[i * 4 + 3];
            // Skips pixels too faint to divide by; they stay zero until Bleed may give them a
            // colour.
            if (a <= 1e-4f) continue;
            bytes[i * 4] = ToByte(canvas[i * 4] / a);
            bytes[i * 4 + 1] = ToByte(canvas[i * 4 + 1] / a);
            bytes[i * 4 + 2] = ToByte(canvas[i * 4 + 2] / a);
            bytes[i * 4 + 3] = ToByte(a);
        }
        Bleed(bytes, w, h);
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Spreads colour outwards one ring a pass, each new pixel averaging its filled neighbours
    /// among the eight around it. Alpha stays 0, so the picture itself looks the same.
    /// </summary>
    private static void Bleed(byte[] px, int w, int h)
    {
        var filled = new bool[w * h];
        for (int i = 0; i < w * h; i++) filled[i] = px[i * 4 + 3] > 0;
        var next = new List<int>();
        for (int pass = 0; pass < BleedPasses; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (filled[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    // Cast to uint, -1 becomes a huge number, so one comparison catches both ends
                    // of the range.
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                    int j = ny * w + nx;
                    if (!filled[j]) continue;
                    r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                }
                if (n == 0) continue;
                px[i * 4] = (byte)(r / n); px[i * 4 + 1] = (byte)(g / n); px[i * 4 + 2] = (byte)(b / n);
                // Marked as filled only after the pass. Marking at once would let colour run along
                // the scan direction within a single pass.
                next.Add(i);
            }
            if (next.Count == 0) break;
            foreach (int i in next) filled[i] = true;
        }
    }
}
