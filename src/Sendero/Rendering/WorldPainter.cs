/*
 * Paints camera views into render textures. PaintCamera first offers the request to
 * RaylibRenderTargets and draws through PaintNow only if it is not deferred. PaintNow prepares the
 * target, then draws background art, sorted sprites and trails, using a View to turn world
 * positions into pixels. It also gathers the area that may hold something and reports it to the
 * targets at the end. Begin must supply the engine first, since both paint methods do nothing
 * without it.
 */
using System.Numerics;
using Raylib_cs;
using Sendero.Platform;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Rendering;
using RenderTexture = Sendero.Platform.Rendering.RenderTexture;

namespace Sendero.Desktop.Rendering;

/// <summary>Draws one camera's view: its background, the sprites of its entity and sorting layers in draw order,
/// then the trails.</summary>
internal sealed class WorldPainter : IWorldPainter
{
    private const int RlTriangles = 0x0004;

    private readonly RaylibRenderTargets _targets;
    private readonly ArtTextureSet _art;
    private Engine? _engine;

    public WorldPainter(RaylibRenderTargets targets, ArtTextureSet art)
    {
        _targets = targets;
        _art = art;
    }

    public void Begin(Engine engine) => _engine = engine;

    /// <summary>A camera's picture into a texture other than the screen waits until something reads it
    /// (<see cref="RaylibRenderTargets"/>): a picture only copied whole into another texture is drawn there instead.</summary>
    public void PaintCamera(Camera camera, RenderTexture target, bool freshTarget)
    {
        if (_engine is null) return;
        // True means the targets have taken the request over, so painting here as well would do
        // the work twice. PaintNow skips this question and draws at once.
        if (_targets.Defer(camera, target, freshTarget)) return;
        PaintNow(camera, target, freshTarget);
    }

    public void PaintNow(Camera camera, RenderTexture target, bool freshTarget)
    {
        // A deferred picture can be painted after its camera's entity was destroyed; the target is
        // then left untouched.
        if (_engine is null || camera.Entity is null || camera.Entity.IsDestroyed) return;
        RenderSystem rendering = _engine.Rendering;
        Raylib.BeginTextureMode(_targets.Native(target));
        // A camera that does not clear draws over what the target already holds. A fresh target
        // has no picture worth keeping, so it starts out transparent.
        if (camera.ClearBackground) Raylib.ClearBackground(RaylibConvert.ToColor(camera.BackgroundColor));
        else if (freshTarget) Raylib.ClearBackground(new Color(0, 0, 0, 0));
        BlendModes.BeginOver();

        // Where the picture may now hold something: a pass reading it can leave the rest alone.
        bool everywhere = camera.ClearBackground;
        // When the old picture is kept, its bounds must be carried over, or readers could skip
        // pixels that earlier cameras drew.
        PixelBounds drawn = freshTarget || camera.ClearBackground ? PixelBounds.Empty : _targets.DrawnIn(target);

        var view = new View(camera, target.Width, target.Height);
        if (_art.Get(camera.BackgroundArt) is ArtTexture sky)
        {
            Raylib.DrawTexturePro(sky.Texture, new Rectangle(0, 0, sky.Texture.Width, sky.Texture.Height),
                new Rectangle(0, 0, target.Width, target.Height), Vector2.Zero, 0, Color.White);
            everywhere = true;
        }

        IReadOnlyList<Sprite> sprites = rendering.SortedSprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            Sprite s = sprites[i];
            if (!s.Visible || s.Color.A <= 0 || !camera.Draws(s)) continue;
            if (_art.Get(s.Art) is ArtTexture art) drawn = drawn.Union(DrawSprite(s, art, view));
        }

        IReadOnlyList<TrailRenderer> trails = rendering.Trails;
        if (trails.Count > 0)
        {
            // Raylib gathers vertices and draws them later with the state of that moment. Flushing
            // before and after the trails keeps the culling change to them alone; it is off so
            // that ribbon triangles show whichever way their corners run.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < trails.Count; i++)
            {
                if (!camera.Draws(trails[i])) continue;
                DrawTrail(trails[i], view, _engine.Time.Now);
                // Trails are not measured, so one that this camera draws marks the whole target as
                // used.
                everywhere = true;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        BlendModes.End();
        Raylib.EndTextureMode();
        // These bounds may be too large but never too small, because a pass reading the target may
        // leave out everything beyond them.
        _targets.NoteDrawn(target, everywhere ? PixelBounds.Whole(target.Width, target.Height) : drawn);
        _targets.Timings?.Mark($"camera '{camera.Entity.Name}' into {_targets.Describe(target)}");
    }

    /// <summary>Draws the sprite; returns the pixels it may have touched (empty when it was not drawn).</summary>
    private static PixelBounds DrawSprite(Sprite s, ArtTexture art, in View view)
    {
        var e = s.Entity;
        Vector2 scale = e.WorldScale;
        Vector2 local = s.DrawMode == SpriteDrawMode.Simple ? art.Sprite.Size : s.Size;
        // Absolute scale keeps the size positive; mirroring from a negative scale is handled by
        // the flips below.
        Vector2 size = local * Vector2.Abs(scale) * view.PixelsPerUnit;
        if (size.X < 0.05f || size.Y < 0.05f) return PixelBounds.Empty;

        Vector2 anchor = view.ToScreen(e.Position);
        // With the pivot inside the sprite, no corner is farther away than the diagonal, which is
        // shorter than the sum: 30 by 40 has a diagonal of 50 and a reach of 70. This holds at any
        // rotation.
        float reach = size.X + size.Y; // generous bound on how far any corner can be from the anchor
        if (anchor.X + reach < 0 || anchor.X - reach > view.Width || anchor.Y + reach < 0 || anchor.Y - reach > view.Height) return PixelBounds.Empty;

        // A flip and a negative scale on the same axis cancel each other out.
        bool flipX = s.FlipX ^ (scale.X < 0), flipY = s.FlipY ^ (scale.Y < 0);
        Vector2 pivot = art.Sprite.Pivot;
        // The pivot is mirrored with the picture, so 0.2 becomes 0.8 and the same spot of the art
        // stays on the anchor.
        if (flipX) pivot.X = 1 - pivot.X;
        if (flipY) pivot.Y = 1 - pivot.Y;
        // Raylib measures the origin from the top left while the pivot's Y counts from the bottom:
        // a pivot Y of 0 gives an origin at the full height.
        Vector2 origin = new(pivot.X * size.X, (1 - pivot.Y) * size.Y);
        // Negated because the Y axis is flipped between world and target.
        float rotation = -e.Rotation;
        Color tint = RaylibConvert.ToColor(s.Color);
        Texture2D tex = art.Texture;

        switch (s.DrawMode)
        {
            // Sliced art without borders falls through to the default case and is stretched to the
            // sprite's own size.
            case SpriteDrawMode.Sliced when art.Sprite.HasSlice:
            {
                Vector4 slice = art.Sprite.Slice;
                var source = new Vector4(slice.X * art.PixelsPerUnitX, slice.Y * art.PixelsPerUnitY, slice.Z * art.PixelsPerUnitX, slice.W * art.PixelsPerUnitY);
                Vector2 k = Vector2.Abs(scale) * view.PixelsPerUnit;
                // Borders scale with the entity and the camera's zoom, so they keep their
                // proportion to the rest of the world.
                var dest = new Vector4(slice.X * k.X, slice.Y * k.Y, slice.Z * k.X, slice.W * k.Y);
                SlicedDraw.NineSlice(tex, source, dest, anchor, size, origin, rotation, tint);
                break;
            }
            case SpriteDrawMode.Tiled:
                SlicedDraw.Tiled(tex, art.Sprite.Size * Vector2.Abs(scale) * view.PixelsPerUnit, anchor, size, origin, rotation, tint);
                break;
            default:
                // A negative source width or height makes raylib mirror the texture on that axis.
                Raylib.DrawTexturePro(tex,
                    new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, flipY ? -tex.Height : tex.Height),
                    new Rectangle(anchor.X, anchor.Y, size.X, size.Y), origin, rotation, tint);
                break;
        }
        // A pixel more for the filtering at the sprite's edge.
        return PixelBounds.Around(anchor.X, anchor.Y, reach + 1);
    }

    // A ribbon of quads through the recorded points and the entity's position now, each corner
    // with the width and colour of its point's age.
    private static void DrawTrail(TrailRenderer trail, in View view, double now)
    {
        int n = trail.PointCount;
        if (n == 0) return;
        Vector2 head = trail.Entity.Position;
        // The head joins the ribbon to the entity's present place; when the last point is already
        // there, adding it would only make a segment of no length.
        bool addHead = !VectorMath.Same(trail[n - 1].Position, head);
        int count = addHead ? n + 1 : n;
        if (count < 2) return;

        Rlgl.Begin(RlTriangles);
        Vector2 prev = view.ToScreen(trail[0].Position);
        float prevHalf = trail.WidthAtAge(now - trail[0].Time) * 0.5f * view.PixelsPerUnit;
        Color prevColour = RaylibConvert.ToColor(trail.ColorAtAge(now - trail[0].Time));
        for (int i = 1; i < count; i++)
        {
            Vector2 world = i < n ? trail[i].Position : head;
            double age = i < n ? now - trail[i].Time : 0;
            Vector2 next = view.ToScreen(world);
            float nextHalf = trail.WidthAtAge(age) * 0.5f * view.PixelsPerUnit;
            Color nextColour = RaylibConvert.ToColor(trail.ColorAtAge(age));
            Vector2 dir = next - prev;
            float len = dir.Length();
            // Points this close give no usable direction, and dividing by the length could blow
            // up. The quad is left out, but the next segment still starts from the newer point.
            if (len > 1e-3f)
            {
                // The direction turned a quarter and brought to length 1: (3, 4) gives (-0.8,
                // 0.6).
                var normal = new Vector2(-dir.Y / len, dir.X / len);
                Vector2 a0 = prev + normal * prevHalf, a1 = prev - normal * prevHalf;
                Vector2 b0 = next + normal * nextHalf, b1 = next - normal * nextHalf;
                // Two triangles share the diagonal from a0 to b1. Colours are set per corner, so
                // they blend along the segment.
                Vertex(a0, prevColour); Vertex(a1, prevColour); Vertex(b1, nextColour);
                Vertex(a0, prevColour); Vertex(b1, nextColour); Vertex(b0, nextColour);
            }
            prev = next;
            prevHalf = nextHalf;
            prevColour = nextColour;
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, Color c)
    {
        // The colour comes first because rlgl gives each vertex the colour current when it is
        // added.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>World to target pixels for one camera: y flips, the camera's position is the centre.</summary>
    private readonly struct View
    {
        private readonly Vector2 _centre;
        public readonly float PixelsPerUnit;
        public readonly float Width, Height;

        public View(Camera camera, int width, int height)
        {
            _centre = camera.Entity.Position;
            // OrthographicSize is half the visible height in world units: 5 on a target 1080 high
            // gives 108 pixels a unit. The width only decides how much is seen sideways.
            PixelsPerUnit = height / (2f * camera.OrthographicSize);
            Width = width;
            Height = height;
        }

        /// <summary>
        /// With those 108 pixels a unit, a 1920 by 1080 target and the camera at (0, 0), the world
        /// point (1, 2) lands on (1068, 324).
        /// </summary>
        public Vector2 ToScreen(Vector2 world) =>
            new(Width * 0.5f + (world.X - _centre.X) * PixelsPerUnit, Height * 0.5f - (world.Y - _centre.Y) * PixelsPerUnit);
    }
}
