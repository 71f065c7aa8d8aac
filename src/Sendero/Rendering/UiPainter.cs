/*
 * Paints the laid-out UI by walking the node list once per Draw call, so later nodes cover earlier
 * ones. Draw works out what a button changes (tint, shrink, lock) and passes the resulting
 * rectangle and tint to DrawImage and DrawText. Images end in DrawArt when their art is found,
 * otherwise in DrawRounded, which slices one shared white texture. Texts go through Encode, whose
 * cache of UTF-8 lines lasts between frames, and through Enlarged when TextScale is above 1. The
 * constructor uploads the shared texture and Dispose unloads it, so raylib's window must be open
 * for both.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Rendering;
using Sendero.Platform.UI;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// Draws the laid-out UI into the design picture: images (art, sliced when it has borders, or plain rounded
/// rectangles), texts with outline and shadow, and buttons in the tint of their state. A button that is not
/// interactable and has lock art shows the lock instead of what it holds. With larger text on, every text is
/// drawn up to <see cref="LargeTextScale"/> times its size, as far as it still fits its box.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    /// <summary>How much larger texts are drawn when the player asks for larger text.</summary>
    public const float LargeTextScale = 1.3f;

    /// <summary>
    /// Corner radius in texture pixels. MakeRoundedTexture derives its resolution from it and
    /// DrawRounded uses it as the source border, so the two must keep sharing this value.
    /// </summary>
    private const float RoundedTextureRadius = 64f;

    private readonly ArtTextureSet _art;
    private readonly FontSet _fonts;
    private readonly Texture2D _rounded;
    /// <summary>
    /// Each entry remembers the string it was encoded from, which is how Encode notices a changed
    /// text. Entries also keep their UiText reachable until Draw clears the cache.
    /// </summary>
    private readonly Dictionary<UiText, EncodedText> _texts = new();
    private readonly Vector2[] _outlineDirections;

    public UiPainter(ArtTextureSet art, FontSet fonts)
    {
        _art = art;
        _fonts = fonts;
        _rounded = MakeRoundedTexture();
        _outlineDirections = new Vector2[8];
        // Unit vectors 45 degrees apart, starting at (1, 0); DrawText multiplies them by the
        // outline width to place the eight copies that form an outline.
        for (int i = 0; i < 8; i++) _outlineDirections[i] = new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4));
    }

    /// <summary>1 for texts at their own size, up to <see cref="LargeTextScale"/> for larger text.</summary>
    public float TextScale { get; set; } = 1f;

    public void Draw(UiSystem ui)
    {
        // Dropping everything only costs encoding again, because Encode rebuilds whatever is
        // missing.
        if (_texts.Count > 1024) _texts.Clear(); // texts of old scenes
        IReadOnlyList<UiNode> nodes = ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            UiNode node = nodes[i];
            // The node's own button wins; otherwise the nearest live one above it, so labels and
            // icons inside a button take its tint and shrink with it.
            Button? button = node.Button ?? OwningButton(node.Entity);
            DesignRect rect = node.Rect;
            Rgba tint = Rgba.White;
            bool locked = false;
            float shrink = 1f;
            if (button is not null)
            {
                tint = button.CurrentTint;
                // Both conditions are needed: a button that is not interactable but has no lock
                // art found keeps showing its contents, only in its current tint.
                locked = !button.Interactable && _art.Get(button.LockedArt) is not null;
                if (button.VisualState == ButtonVisualState.Pressed)
                {
                    // A PressedShrink of 0.1 gives a factor of 0.9. Everything in the button
                    // shrinks about the button's centre rather than its own, so the parts keep
                    // their arrangement.
                    shrink = 1f - button.PressedShrink;
                    rect = ShrinkAbout(rect, ButtonCentre(button, node), shrink);
                }
            }

            // A locked button shows only its own image and the lock: what it holds (a number, an icon) is hidden.
            bool hidden = locked && node.Button is null;
            if (node.Image is UiImage image && !hidden && image.Visible) DrawImage(image, rect, tint);
            // Unlike the image, text on the button's own node is hidden too when locked. The font
            // size takes the same shrink as the rectangle, so a pressed label stays in proportion.
            if (node.Text is UiText text && !locked) DrawText(text, rect, tint, node.Scale.Y * shrink);
            if (locked && node.Button is not null && _art.Get(node.Button.LockedArt) is ArtTexture lockArt)
            {
                // The lock is fitted into a square based on the shorter side: a 200 by 80 button
                // with a scale of 0.5 gets a 40 by 40 square in its centre. It is drawn in white,
                // so the button's tint does not dim it.
                float side = MathF.Min(rect.Width, rect.Height) * node.Button.LockedArtScale;
                Vector2 c = rect.Center;
                DrawArt(lockArt, new DesignRect(c.X - side / 2, c.Y - side / 2, side, side), Color.White, preserveAspect: true);
            }
        }
    }

    /// <summary>
    /// Starts at the parent, since the caller has already tried the node itself, and gives up at
    /// the first canvas so that a button outside it has no influence.
    /// </summary>
    private static Button? OwningButton(Entity e)
    {
        for (Entity? p = e.Parent; p is not null; p = p.Parent)
        {
            // A button that is not live is passed over and the search goes on upwards. This test
            // comes before the canvas test, so a button on the canvas entity itself still counts.
            if (p.GetComponent<Button>() is Button b && b.IsLive) return b;
            if (p.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private static Vector2 ButtonCentre(Button button, in UiNode node) =>
        button.Entity.GetComponent<UiRect>() is UiRect r ? r.ScreenRect.Center : node.Rect.Center;

    /// <summary>
    /// Scales each corner's distance from c: with c.X = 100, k = 0.9 and a rectangle from 60 to
    /// 140, the result runs from 64 to 136.
    /// </summary>
    private static DesignRect ShrinkAbout(DesignRect r, Vector2 c, float k) =>
        new(c.X + (r.X - c.X) * k, c.Y + (r.Y - c.Y) * k, r.Width * k, r.Height * k);

    // ---- images -------------------------------------------------------------------------------

    private void DrawImage(UiImage image, DesignRect rect, Rgba tint)
    {
        Color colour = RaylibConvert.ToColor(image.Color.Multiply(tint));
        // This return comes before the outline, so a fill that is fully transparent after tinting
        // draws no outline either.
        if (colour.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        if (_art.Get(image.Art) is ArtTexture art)
        {
            DrawArt(art, rect, colour, image.PreserveAspect);
            return;
        }
        // At most half the shorter side, or opposite corners would overlap: a radius of 30 on a
        // 100 by 40 rectangle becomes 20, giving round ends.
        float radius = MathF.Min(image.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        // The outline is a full shape in the edge colour with the fill laid over it, inset by the
        // width, so a translucent fill lets the edge colour show through.
        if (image.OutlineWidth > 0)
        {
            Color edge = RaylibConvert.ToColor(image.OutlineColor.Multiply(tint));
            DrawRounded(rect, radius, edge);
            // The limit keeps the inner rectangle from getting a negative size when the outline is
            // wider than half the shorter side.
            float w = MathF.Min(image.OutlineWidth, MathF.Min(rect.Width, rect.Height) * 0.5f);
            rect = new DesignRect(rect.X + w, rect.Y + w, rect.Width - 2 * w, rect.Height - 2 * w);
            // Reducing the radius by the inset keeps both curves around the same centre, so the
            // outline is equally thick at the corners: radius 12 and width 3 leave 9.
            radius = MathF.Max(0, radius - w);
        }
        DrawRounded(rect, radius, colour);
    }

    private void DrawRounded(DesignRect rect, float radius, Color colour)
    {
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), colour);
            return;
        }
        float s = RoundedTextureRadius;
        // The 64-pixel source corners are scaled to the wanted radius while the middle stretches.
        // The texture is white, so the tint alone decides the colour.
        SlicedDraw.NineSlice(_rounded, new Vector4(s), new Vector4(radius), new Vector2(rect.X, rect.Y), rect.Size, Vector2.Zero, 0, colour);
    }

    private static void DrawArt(ArtTexture art, DesignRect rect, Color colour, bool preserveAspect)
    {
        ArtSprite sprite = art.Sprite;
        if (preserveAspect)
        {
            // The smaller ratio makes the whole sprite fit: a 2 by 1 sprite in a 100 by 100
            // rectangle gets k = 50 and is drawn 100 by 50, centred.
            float k = MathF.Min(rect.Width / sprite.Size.X, rect.Height / sprite.Size.Y);
            Vector2 size = sprite.Size * k, c = rect.Center;
            rect = new DesignRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
        }
        if (sprite.HasSlice)
        {
            Vector4 slice = sprite.Slice;
            // Slice borders are in sprite units. The source needs them in texture pixels, with
            // each axis at its own density; the destination uses UiPixelsPerUnit, so borders keep
            // their thickness however large the rectangle is.
            var source = new Vector4(slice.X * art.PixelsPerUnitX, slice.Y * art.PixelsPerUnitY, slice.Z * art.PixelsPerUnitX, slice.W * art.PixelsPerUnitY);
            SlicedDraw.NineSlice(art.Texture, source, slice * ArtSprite.UiPixelsPerUnit, new Vector2(rect.X, rect.Y), rect.Size, Vector2.Zero, 0, colour);
            return;
        }
        Raylib.DrawTexturePro(art.Texture, new Rectangle(0, 0, art.Texture.Width, art.Texture.Height),
            new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, colour);
    }

    // A white rounded square to nine-slice any rounded rectangle from, with smooth corners.
    private static Texture2D MakeRoundedTexture()
    {
        const float units = 1.25f; // 160 px at 128 px a unit: 64 px corners and a 32 px middle
        var sprite = new ArtSprite
        {
            Name = "(rounded)", File = "(built in)", Size = new Vector2(units),
            Shapes = new[] { new ArtShape { Kind = ArtShapeKind.Box, Size = new Vector2(units), Radius = 0.5f, Fill = Rgba.White } },
        };
        RasterizedArt r = ArtRasterizer.Rasterize(sprite, RoundedTextureRadius / 0.5f);
        Texture2D texture;
        // The array must stay pinned while raylib reads it for the upload. The image only borrows
        // this managed memory, so it must not be passed to UnloadImage.
        fixed (byte* data = r.Pixels)
        {
            var image = new Image { Data = data, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Trilinear filtering blends between mipmap levels, so they have to exist first; they keep
        // corners smooth when drawn much smaller than 64 pixels.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    // ---- text ---------------------------------------------------------------------------------

    private void DrawText(UiText text, DesignRect rect, Rgba tint, float scale)
    {
        if (text.Text.Length == 0) return;
        float size = text.FontSize * scale;
        if (size < 1f) return;
        EncodedText encoded = Encode(text);
        if (TextScale > 1f) size = Enlarged(text, encoded, rect, size);
        // Picked after any enlargement, so the font suits the size that is really drawn.
        Font font = _fonts.Pick(text.Bold, size);
        float spacing = size * 0.02f;
        float lineHeight = size * UiText.LineSpacing;
        // The last line adds only its own height, without the gap below: three lines take two line
        // heights plus one size.
        float block = lineHeight * (encoded.Lines.Length - 1) + size;
        float y = text.VerticalAlign switch
        {
            TextVerticalAlign.Top => rect.Y,
            TextVerticalAlign.Bottom => rect.Bottom - block,
            _ => rect.Y + (rect.Height - block) * 0.5f,
        };
        Color fill = RaylibConvert.ToColor(text.Color.Multiply(tint));
        Color outline = RaylibConvert.ToColor(text.OutlineColor.Multiply(tint));
        Color shadow = RaylibConvert.ToColor(text.ShadowColor.Multiply(tint));
        // Outline and shadow follow the node's scale but not the enlargement, so larger text keeps
        // the same outline width.
        float outlineWidth = text.OutlineWidth * scale;
        Vector2 shadowOffset = text.ShadowOffset * scale;

        for (int l = 0; l < encoded.Lines.Length; l++, y += lineHeight)
        {
            fixed (byte* line = encoded.Lines[l])
            {
                // Raylib reads up to the zero byte. That byte also keeps the array of a blank line
                // from being empty, for which fixed would give a null pointer.
                sbyte* p = (sbyte*)line;
                float width = Raylib.MeasureTextEx(font, p, size, spacing).X;
                float x = text.Align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.Right - width,
                    _ => rect.X + (rect.Width - width) * 0.5f,
                };
                // Whole pixels keep the glyphs from being blurred by filtering between two
                // positions.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (shadowOffset != Vector2.Zero && shadow.A > 0)
                {
                    Vector2 s = at + shadowOffset;
                    // The shadow of an outlined text repeats the outline's eight copies, so it has
                    // the same widened shape.
                    if (outlineWidth > 0)
                        for (int d = 0; d < 8; d++) Raylib.DrawTextEx(font, p, s + _outlineDirections[d] * outlineWidth, size, spacing, shadow);
                    else Raylib.DrawTextEx(font, p, s, size, spacing, shadow);
                }
                if (outlineWidth > 0 && outline.A > 0)
                    for (int d = 0; d < 8; d++) Raylib.DrawTextEx(font, p, at + _outlineDirections[d] * outlineWidth, size, spacing, outline);
                Raylib.DrawTextEx(font, p, at, size, spacing, fill);
            }
        }
    }

    // As much larger as the box allows, never smaller than the text's own size: the widest line must fit the
    // box's width and the lines its height (with a little room, since boxes are drawn with some to spare).
    private float Enlarged(UiText text, EncodedText encoded, DesignRect rect, float size)
    {
        float larger = size * TextScale;
        Font font = _fonts.Pick(text.Bold, larger);
        float widest = 0;
        for (int l = 0; l < encoded.Lines.Length; l++)
            fixed (byte* line = encoded.Lines[l])
                widest = MathF.Max(widest, Raylib.MeasureTextEx(font, (sbyte*)line, larger, larger * 0.02f).X);
        // Width grows with size, so one ratio corrects it: 26 with a widest line of 130 in a box
        // of 104 becomes 20.8.
        if (widest > rect.Width && widest > 0) larger *= rect.Width / widest;
        float block = larger * (UiText.LineSpacing * (encoded.Lines.Length - 1) + 1);
        float room = rect.Height * 1.15f;
        if (block > room && block > 0) larger *= room / block;
        // A text that already overflows its box at its own size is left at that size, not shrunk
        // to fit.
        return MathF.Max(size, larger);
    }

    // UTF-8 lines with their terminators, made again only when the text changes.
    private EncodedText Encode(UiText text)
    {
        if (_texts.TryGetValue(text, out EncodedText? e) && string.Equals(e.Source, text.Text, StringComparison.Ordinal)) return e;
        string[] parts = text.Text.Split('\n');
        var lines = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            int n = Encoding.UTF8.GetByteCount(parts[i]);
            // New arrays are zeroed, so the extra last byte is the terminator without being
            // written.
            lines[i] = new byte[n + 1];
            Encoding.UTF8.GetBytes(parts[i], 0, parts[i].Length, lines[i], 0);
        }
        e = new EncodedText(text.Text, lines);
        _texts[text] = e;
        return e;
    }

    private sealed record EncodedText(string Source, byte[][] Lines);

    /// <summary>
    /// Releases only the texture made here; the art and fonts were handed in and are left alone.
    /// </summary>
    public void Dispose() => Raylib.UnloadTexture(_rounded);
}
