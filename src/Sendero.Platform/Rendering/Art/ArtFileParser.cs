/*
 * Turns the text of one art JSON file into sprites and collects a readable message for each fault
 * it meets. Parse makes one instance per file, and Run reads the palette first, because ReadColour
 * looks names up in it, then each sprite with its shapes. The readers signal faults by throwing
 * ContentDataError; each level that catches one adds its place in the file, then records it or
 * passes it on. One instance serves one file, so palette names do not carry over to the next.
 */
using System.Numerics;
using System.Text.Json;
using Sendero.Platform.Content;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// Reads one art file: <c>{ "palette": { name: colour }, "sprites": { name: sprite } }</c>. Every fault is
/// reported with the file, the sprite, the shape and the field; a sprite with a fault is left out and the
/// rest of the file still loads. Each shape is checked on its own, so one report can name several shapes.
/// </summary>
internal sealed class ArtFileParser
{
    /// <summary>
    /// These lists name the fields accepted for each kind of object. A new field has to be added to
    /// its list as well as read below.
    /// </summary>
    private static readonly string[] FileFields = { "palette", "sprites" };
    private static readonly string[] SpriteFields = { "size", "pivot", "slice", "shapes" };
    /// <summary>
    /// Each name here needs a case in the ReadShape switch. Without one the default branch throws
    /// ArgumentOutOfRangeException, which the handlers for ContentDataError do not catch, so the
    /// whole load would stop.
    /// </summary>
    private static readonly string[] ShapeTypes = { "box", "circle", "ellipse", "polygon", "line" };
    /// <summary>
    /// Must stay above the lists that spread it: static initialisers run in the order they are
    /// written, and a later PaintFields would still be null.
    /// </summary>
    private static readonly string[] PaintFields = { "type", "fill", "gradient", "outline", "outlineWidth", "feather" };
    private static readonly string[] BoxFields = [.. PaintFields, "center", "size", "radius", "rotation"];
    private static readonly string[] CircleFields = [.. PaintFields, "center", "radius"];
    private static readonly string[] EllipseFields = [.. PaintFields, "center", "radii", "rotation"];
    private static readonly string[] PolygonFields = [.. PaintFields, "points"];
    private static readonly string[] LineFields = { "type", "points", "color", "width", "closed", "feather" };

    private readonly string _file;
    /// <summary>
    /// The caller's list, which may already hold faults from other files; it is only added to.
    /// </summary>
    private readonly List<string> _errors;
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Sky" and "sky" are two colours.
    /// </summary>
    private readonly Dictionary<string, Rgba> _palette = new(StringComparer.Ordinal);

    private ArtFileParser(string file, List<string> errors)
    {
        _file = file;
        _errors = errors;
    }

    /// <summary>Parses a file's text; good sprites go into <paramref name="into"/>, faults into <paramref name="errors"/>.</summary>
    public static void Parse(string fileName, string json, List<ArtSprite> into, List<string> errors) =>
        new ArtFileParser(fileName, errors).Run(json, into);

    private void Run(string json, List<ArtSprite> into)
    {
        if (!ContentJson.TryParse(_file, json, out JsonDocument? doc, out string? error))
        {
            // Added without a prefix, unlike the errors below, because TryParse was given the file
            // name.
            _errors.Add(error);
            return;
        }
        // The elements read from the document's memory, so all reading has to end inside this
        // block. The sprites keep only strings and numbers copied out of it.
        using (doc)
        {
            JsonElement sprites;
            try
            {
                JsonElement root = ContentJson.RequireFile(doc.RootElement, FileFields);
                // The palette is optional. One that is not an object throws and loses the whole
                // file, whereas a single bad colour is handled inside ReadPalette.
                if (root.TryGetProperty("palette", out JsonElement palette)) ReadPalette(palette);
                sprites = ContentJson.RequireObject(ContentJson.Require(root, "sprites"), "field \"sprites\"", "an object of sprites by name");
            }
            catch (ContentDataError ex)
            {
                _errors.Add($"{_file}: {ex.Message}");
                return;
            }
            foreach (JsonProperty sprite in sprites.EnumerateObject())
            {
                // Null means the faults are already recorded. Two sprites of the same name both go
                // into the list, and ArtLibrary then keeps the first and reports the second.
                ArtSprite? s = ReadSprite(sprite.Name, sprite.Value);
                if (s is not null) into.Add(s);
            }
        }
    }

    // A bad colour leaves out that colour only; the sprites that use it then say so.
    private void ReadPalette(JsonElement palette)
    {
        ContentJson.RequireObject(palette, "field \"palette\"", "an object of name: \"#rrggbb\"");
        foreach (JsonProperty p in palette.EnumerateObject())
        {
            // Assigning through the indexer lets a repeated name take the later colour, where Add
            // would throw.
            try { _palette[p.Name] = ContentJson.HexColour(p.Value, $"field \"palette\": \"{p.Name}\""); }
            catch (ContentDataError ex) { _errors.Add($"{_file}: {ex.Message}"); }
        }
    }

    /// <summary>
    /// Reads the sprite's own fields first, where a single fault ends the reading, and then its
    /// shapes, where reading goes on after a fault. Returns null once anything has been reported.
    /// </summary>
    private ArtSprite? ReadSprite(string name, JsonElement e)
    {
        string where = $"{_file}: sprite \"{name}\"";
        Vector2 size, pivot;
        Vector4 slice;
        JsonElement list;
        try
        {
            ContentJson.RequireObject(e, "a sprite");
            ContentJson.OnlyFields(e, SpriteFields);
            // Must be above zero because the rasteriser divides by it, and must be read before the
            // slice, which is checked against it.
            size = ContentJson.Pair(e, "size", min: 0, minExclusive: true);
            pivot = ContentJson.Pair(e, "pivot", new Vector2(0.5f, 0.5f));
            slice = ReadSlice(e, size);
            list = ContentJson.RequireList(ContentJson.Require(e, "shapes"), "field \"shapes\"", "a list of shapes");
            if (list.GetArrayLength() == 0) throw new ContentDataError("field \"shapes\" is empty");
        }
        catch (ContentDataError ex)
        {
            _errors.Add($"{where}: {ex.Message}");
            return null;
        }

        var shapes = new List<ArtShape>();
        bool failed = false;
        int n = 0;
        foreach (JsonElement shape in list.EnumerateArray())
        {
            // Counts from 1, so messages number the shapes as a person would.
            n++;
            try { shapes.Add(ReadShape(shape, n)); }
            catch (ContentDataError ex)
            {
                _errors.Add($"{where}: {ex.Message}");
                // Reading goes on so that later shapes are checked too, but a sprite missing a
                // shape is not returned.
                failed = true;
            }
        }
        if (failed) return null;
        return new ArtSprite { Name = name, File = _file, Size = size, Pivot = pivot, Slice = slice, Shapes = shapes };
    }

    /// <summary>
    /// Four borders in the sprite's units, all zero when the field is absent. Opposite borders may
    /// meet but not overlap: on a sprite 2 wide, left 1 and right 1 pass, while left 1.2 and right
    /// 1 make 2.2 and are refused.
    /// </summary>
    private static Vector4 ReadSlice(JsonElement sprite, Vector2 size)
    {
        if (!sprite.TryGetProperty("slice", out JsonElement e)) return Vector4.Zero;
        float[] v = ContentJson.NumbersValue(e, "field \"slice\" (left, bottom, right, top)", 4, min: 0);
        if (v[0] + v[2] > size.X || v[1] + v[3] > size.Y)
            throw new ContentDataError("field \"slice\" borders are larger than the sprite's size");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Works in two steps so that a message can name the type once it is known. A complete one
    /// reads: hero.json: sprite "hero": shape 2 (box): field "radius" and so on, with the file and
    /// sprite added by ReadSprite.
    /// </summary>
    private ArtShape ReadShape(JsonElement e, int n)
    {
        string type;
        try
        {
            ContentJson.RequireObject(e, "a shape");
            // Choice gives an index into ShapeTypes, so the type is one of the names listed there.
            type = ShapeTypes[ContentJson.Choice(e, "type", ShapeTypes)];
        }
        catch (ContentDataError ex) { throw new ContentDataError($"shape {n}: {ex.Message}"); }
        try { return ReadShape(e, type); }
        catch (ContentDataError ex) { throw new ContentDataError($"shape {n} ({type}): {ex.Message}"); }
    }

    private ArtShape ReadShape(JsonElement e, string type)
    {
        switch (type)
        {
            case "box":
            {
                ContentJson.OnlyFields(e, BoxFields);
                Vector2 size = ContentJson.Pair(e, "size", min: 0, minExclusive: true);
                float radius = ContentJson.Number(e, "radius", 0, min: 0);
                float half = MathF.Min(size.X, size.Y) * 0.5f;
                // The corner arcs may not be larger than half the smaller side: a 1 by 0.6 box
                // takes up to 0.3. The small tolerance absorbs float rounding, and BoxDistance
                // clamps whatever excess it lets through.
                if (radius > half + 1e-4f)
                    throw ContentJson.OutOfRange("field \"radius\"", ContentJson.Show(radius), $"at most {ContentJson.Show(half)}, half the box's smaller side");
                var paint = ReadPaint(e);
                return new ArtShape
                {
                    Kind = ArtShapeKind.Box, Center = ContentJson.Pair(e, "center", Vector2.Zero), Size = size, Radius = radius,
                    Rotation = ContentJson.Number(e, "rotation", 0),
                    Fill = paint.Fill, FillBottom = paint.Bottom, Outline = paint.Outline, OutlineWidth = paint.Width, Feather = paint.Feather,
                };
            }
            case "circle":
            {
                ContentJson.OnlyFields(e, CircleFields);
                float radius = ContentJson.Number(e, "radius", min: 0, minExclusive: true);
                var paint = ReadPaint(e);
                return new ArtShape
                {
                    Kind = ArtShapeKind.Circle, Center = ContentJson.Pair(e, "center", Vector2.Zero), Radius = radius,
                    Fill = paint.Fill, FillBottom = paint.Bottom, Outline = paint.Outline, OutlineWidth = paint.Width, Feather = paint.Feather,
                };
            }
            case "ellipse":
            {
                ContentJson.OnlyFields(e, EllipseFields);
                // Both must be above zero, since the ellipse's distance divides by them.
                Vector2 radii = ContentJson.Pair(e, "radii", min: 0, minExclusive: true);
                var paint = ReadPaint(e);
                return new ArtShape
                {
                    Kind = ArtShapeKind.Ellipse, Center = ContentJson.Pair(e, "center", Vector2.Zero), Radii = radii,
                    Rotation = ContentJson.Number(e, "rotation", 0),
                    Fill = paint.Fill, FillBottom = paint.Bottom, Outline = paint.Outline, OutlineWidth = paint.Width, Feather = paint.Feather,
                };
            }
            case "polygon":
            {
                ContentJson.OnlyFields(e, PolygonFields);
                // Three points are the least that enclose an area. The last is joined to the first
                // when drawn, so the start need not be repeated.
                Vector2[] points = ReadPoints(e, 3);
                var paint = ReadPaint(e);
                return new ArtShape
                {
                    Kind = ArtShapeKind.Polygon, Points = points,
                    Fill = paint.Fill, FillBottom = paint.Bottom, Outline = paint.Outline, OutlineWidth = paint.Width, Feather = paint.Feather,
                };
            }
            case "line":
            {
                ContentJson.OnlyFields(e, LineFields);
                Vector2[] points = ReadPoints(e, 2);
                float width = ContentJson.Number(e, "width", min: 0, minExclusive: true);
                // A line has no fill: its colour and width go into the outline fields, which is
                // where the rasteriser looks for them.
                return new ArtShape
                {
                    Kind = ArtShapeKind.Line, Points = points, OutlineWidth = width,
                    Outline = ReadColour(ContentJson.Require(e, "color"), "color"),
                    Closed = ContentJson.Bool(e, "closed", false),
                    Feather = ContentJson.Number(e, "feather", 0, min: 0),
                };
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "not a shape type");
        }
    }

    // Fill or gradient, outline and feather, shared by the filled shapes.
    private (Rgba? Fill, Rgba? Bottom, Rgba? Outline, float Width, float Feather) ReadPaint(JsonElement e)
    {
        bool hasFill = e.TryGetProperty("fill", out JsonElement f);
        bool hasGradient = e.TryGetProperty("gradient", out JsonElement g);
        bool hasOutline = e.TryGetProperty("outline", out JsonElement o);
        if (hasFill && hasGradient) throw new ContentDataError("give \"fill\" or \"gradient\", not both");
        // Gradient counts as a fill here, and an outline alone is enough to draw something.
        if (!hasFill && !hasGradient && !hasOutline) throw new ContentDataError("has neither \"fill\" nor \"outline\", so it draws nothing");

        Rgba? fill = null, bottom = null, outline = null;
        if (hasFill) fill = ReadColour(f, "fill");
        if (hasGradient)
        {
            if (g.ValueKind != JsonValueKind.Array || g.GetArrayLength() != 2)
                throw ContentJson.WrongType("field \"gradient\"", "two colours, top then bottom", g);
            // The top colour takes the place of the fill, so a shape with Fill set and no
            // FillBottom is painted in one flat colour.
            fill = ReadColour(g[0], "gradient");
            bottom = ReadColour(g[1], "gradient");
        }
        float width = 0;
        if (hasOutline)
        {
            outline = ReadColour(o, "outline");
            // The default width is in the sprite's units: at 100 pixels a unit, 0.04 is 4 pixels.
            width = ContentJson.Number(e, "outlineWidth", 0.04f, min: 0, minExclusive: true);
        }
        else if (e.TryGetProperty("outlineWidth", out _))
        {
            // A width without a colour would have no effect, so it is reported rather than
            // ignored.
            throw new ContentDataError("field \"outlineWidth\" is set but \"outline\" (its colour) is not");
        }
        // Without an outline the width is 0. A feather of 0 still leaves the one-pixel soft edge
        // that the rasteriser gives.
        return (fill, bottom, outline, width, ContentJson.Number(e, "feather", 0, min: 0));
    }

    // "#rrggbb", "#rrggbbaa" or the name of a colour of this file's palette.
    private Rgba ReadColour(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.String)
            throw ContentJson.WrongType($"field \"{field}\"", "a colour (\"#rrggbb\" or a palette name)", e);
        string text = e.GetString()!;
        // A leading # is read as a hex value before the palette is looked at, so palette names
        // cannot start with it.
        if (text.StartsWith('#')) return ContentJson.HexColour(e, $"field \"{field}\"");
        if (_palette.TryGetValue(text, out Rgba named)) return named;
        throw new ContentDataError($"field \"{field}\" names \"{text}\", which is not in this file's palette");
    }

    private static Vector2[] ReadPoints(JsonElement shape, int atLeast)
    {
        JsonElement list = ContentJson.RequireList(ContentJson.Require(shape, "points"), "field \"points\"", "a list of [x, y] points");
        var points = new Vector2[list.GetArrayLength()];
        for (int i = 0; i < points.Length; i++)
        {
            float[] xy = ContentJson.NumbersValue(list[i], $"field \"points[{i}]\"", 2);
            points[i] = new Vector2(xy[0], xy[1]);
        }
        // Checked after the points are read, so a malformed point is reported ahead of a list that
        // is too short.
        if (points.Length < atLeast) throw new ContentDataError($"field \"points\" needs at least {atLeast} points, has {points.Length}");
        return points;
    }
}
