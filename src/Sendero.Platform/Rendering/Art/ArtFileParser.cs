using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// Reads one art file: <c>{ "palette": { name: colour }, "sprites": { name: sprite } }</c>. Every fault is
/// reported with the file, the sprite, the shape and the field; a sprite with a fault is left out and the
/// rest of the file still loads.
/// </summary>
internal sealed class ArtFileParser
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly string[] FileFields = { "palette", "sprites" };
    private static readonly string[] SpriteFields = { "size", "pivot", "slice", "shapes" };
    private static readonly string[] CommonShapeFields = { "type", "fill", "gradient", "outline", "outlineWidth", "feather" };
    private static readonly string[] BoxFields = { "center", "size", "radius", "rotation" };
    private static readonly string[] CircleFields = { "center", "radius" };
    private static readonly string[] EllipseFields = { "center", "radii", "rotation" };
    private static readonly string[] PolygonFields = { "points" };
    private static readonly string[] LineFields = { "type", "points", "color", "width", "closed", "feather" };

    private readonly string _file;
    private readonly List<string> _errors;
    private readonly Dictionary<string, Rgba> _palette = new(StringComparer.Ordinal);
    private string _where = "";
    private bool _spriteFailed;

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
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            _errors.Add($"{_file}: not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {FirstSentence(ex.Message)}");
            return;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                _errors.Add($"{_file}: expected an object with \"palette\" and \"sprites\".");
                return;
            }
            foreach (JsonProperty p in root.EnumerateObject())
                if (Array.IndexOf(FileFields, p.Name) < 0) _errors.Add($"{_file}: unknown field \"{p.Name}\" (expected \"palette\" or \"sprites\").");

            if (root.TryGetProperty("palette", out JsonElement palette)) ReadPalette(palette);

            if (!root.TryGetProperty("sprites", out JsonElement sprites) || sprites.ValueKind != JsonValueKind.Object)
            {
                _errors.Add($"{_file}: needs a \"sprites\" object of named sprites.");
                return;
            }
            foreach (JsonProperty sprite in sprites.EnumerateObject())
            {
                ArtSprite? s = ReadSprite(sprite.Name, sprite.Value);
                if (s is not null) into.Add(s);
            }
        }
    }

    private void ReadPalette(JsonElement palette)
    {
        if (palette.ValueKind != JsonValueKind.Object)
        {
            _errors.Add($"{_file}: \"palette\" must be an object of name: \"#rrggbb\".");
            return;
        }
        foreach (JsonProperty p in palette.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String && Rgba.TryParseHex(p.Value.GetString()!, out Rgba c))
                _palette[p.Name] = c;
            else
                _errors.Add($"{_file}: palette colour \"{p.Name}\" must be \"#rrggbb\" or \"#rrggbbaa\", not {Show(p.Value)}.");
        }
    }

    private ArtSprite? ReadSprite(string name, JsonElement e)
    {
        _spriteFailed = false;
        _where = $"{_file}: sprite \"{name}\"";
        if (e.ValueKind != JsonValueKind.Object)
        {
            Fail($"{_where}: must be an object with \"size\" and \"shapes\".");
            return null;
        }
        CheckFields(e, SpriteFields, null);

        Vector2 size = RequirePositivePair(e, "size");
        Vector2 pivot = e.TryGetProperty("pivot", out JsonElement pv) ? ReadPair(pv, "pivot") : new Vector2(0.5f, 0.5f);
        Vector4 slice = Vector4.Zero;
        if (e.TryGetProperty("slice", out JsonElement sl))
        {
            float[]? v = ReadNumbers(sl, "slice", 4);
            if (v is not null)
            {
                slice = new Vector4(v[0], v[1], v[2], v[3]);
                if (v.Any(x => x < 0)) Fail($"{_where}: field \"slice\" must be four numbers of 0 or more (left, bottom, right, top).");
                else if (size.X > 0 && size.Y > 0 && (v[0] + v[2] > size.X || v[1] + v[3] > size.Y))
                    Fail($"{_where}: field \"slice\" borders are larger than the sprite's size.");
            }
        }

        var shapes = new List<ArtShape>();
        if (!e.TryGetProperty("shapes", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
        {
            Fail($"{_where}: field \"shapes\" must be a list of shapes.");
        }
        else
        {
            int n = 0;
            string spriteWhere = _where;
            foreach (JsonElement shape in list.EnumerateArray())
            {
                n++;
                _where = $"{spriteWhere} shape {n}";
                ArtShape? s = ReadShape(shape);
                if (s is not null) shapes.Add(s);
            }
            _where = spriteWhere;
            if (n == 0) Fail($"{_where}: field \"shapes\" is empty.");
        }

        if (_spriteFailed) return null;
        return new ArtSprite { Name = name, File = _file, Size = size, Pivot = pivot, Slice = slice, Shapes = shapes };
    }

    private ArtShape? ReadShape(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Fail($"{_where}: must be an object with a \"type\".");
            return null;
        }
        if (!e.TryGetProperty("type", out JsonElement t) || t.ValueKind != JsonValueKind.String)
        {
            Fail($"{_where}: field \"type\" is missing (box, circle, ellipse, polygon or line).");
            return null;
        }
        string type = t.GetString()!;
        string shapeWhere = _where;
        _where = $"{_where} ({type})";
        switch (type)
        {
            case "box":
            {
                CheckFields(e, CommonShapeFields, BoxFields);
                Vector2 size = RequirePositivePair(e, "size");
                float radius = OptionalNumber(e, "radius", 0, min: 0);
                if (size.X > 0 && size.Y > 0 && radius > MathF.Min(size.X, size.Y) * 0.5f + 1e-4f)
                    Fail($"{_where}: field \"radius\" {Num(radius)} is more than half the box's smaller side.");
                return Painted(e, new ArtShape
                {
                    Kind = ArtShapeKind.Box, Center = OptionalPair(e, "center"), Size = size, Radius = radius,
                    Rotation = OptionalNumber(e, "rotation", 0),
                });
            }
            case "circle":
                CheckFields(e, CommonShapeFields, CircleFields);
                return Painted(e, new ArtShape
                {
                    Kind = ArtShapeKind.Circle, Center = OptionalPair(e, "center"), Radius = RequirePositive(e, "radius"),
                });
            case "ellipse":
                CheckFields(e, CommonShapeFields, EllipseFields);
                return Painted(e, new ArtShape
                {
                    Kind = ArtShapeKind.Ellipse, Center = OptionalPair(e, "center"), Radii = RequirePositivePair(e, "radii"),
                    Rotation = OptionalNumber(e, "rotation", 0),
                });
            case "polygon":
                CheckFields(e, CommonShapeFields, PolygonFields);
                return Painted(e, new ArtShape { Kind = ArtShapeKind.Polygon, Points = RequirePoints(e, 3) });
            case "line":
            {
                CheckFields(e, LineFields, null);
                Vector2[] points = RequirePoints(e, 2);
                float width = RequirePositive(e, "width");
                Rgba? color = e.TryGetProperty("color", out JsonElement c) ? ReadColour(c, "color") : null;
                if (color is null && !e.TryGetProperty("color", out _)) Fail($"{_where}: field \"color\" is missing.");
                return new ArtShape
                {
                    Kind = ArtShapeKind.Line, Points = points, Outline = color, OutlineWidth = width,
                    Closed = e.TryGetProperty("closed", out JsonElement cl) && ReadBool(cl, "closed"),
                    Feather = OptionalNumber(e, "feather", 0, min: 0),
                };
            }
            default:
                Fail($"{shapeWhere}: unknown shape type \"{type}\" (box, circle, ellipse, polygon or line).");
                return null;
        }
    }

    // Fill, gradient, outline and feather, shared by the filled shapes.
    private ArtShape Painted(JsonElement e, ArtShape shape)
    {
        Rgba? fill = null, bottom = null, outline = null;
        if (e.TryGetProperty("fill", out JsonElement f)) fill = ReadColour(f, "fill");
        if (e.TryGetProperty("gradient", out JsonElement g))
        {
            if (fill is not null) Fail($"{_where}: give \"fill\" or \"gradient\", not both.");
            if (g.ValueKind == JsonValueKind.Array && g.GetArrayLength() == 2)
            {
                fill = ReadColour(g[0], "gradient");
                bottom = ReadColour(g[1], "gradient");
            }
            else Fail($"{_where}: field \"gradient\" must be two colours, top then bottom.");
        }
        float width = 0;
        if (e.TryGetProperty("outline", out JsonElement o))
        {
            outline = ReadColour(o, "outline");
            width = e.TryGetProperty("outlineWidth", out _) ? RequirePositive(e, "outlineWidth") : 0.04f;
        }
        else if (e.TryGetProperty("outlineWidth", out _))
        {
            Fail($"{_where}: field \"outlineWidth\" is set but \"outline\" (its colour) is not.");
        }
        if (fill is null && outline is null && !e.TryGetProperty("fill", out _) && !e.TryGetProperty("outline", out _) && !e.TryGetProperty("gradient", out _))
            Fail($"{_where}: has neither \"fill\" nor \"outline\", so it draws nothing.");
        return new ArtShape
        {
            Kind = shape.Kind, Center = shape.Center, Size = shape.Size, Radius = shape.Radius, Radii = shape.Radii,
            Rotation = shape.Rotation, Points = shape.Points,
            Fill = fill, FillBottom = bottom, Outline = outline, OutlineWidth = width,
            Feather = OptionalNumber(e, "feather", 0, min: 0),
        };
    }

    // ---- field readers: each reports its own fault and returns a harmless value ------------------

    private void CheckFields(JsonElement e, string[] allowed, string[]? alsoAllowed)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) >= 0) continue;
            if (alsoAllowed is not null && Array.IndexOf(alsoAllowed, p.Name) >= 0) continue;
            Fail($"{_where}: unknown field \"{p.Name}\".");
        }
    }

    private Rgba? ReadColour(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string text = e.GetString()!;
            if (text.StartsWith('#'))
            {
                if (Rgba.TryParseHex(text, out Rgba c)) return c;
                Fail($"{_where}: field \"{field}\" colour \"{text}\" is not \"#rrggbb\" or \"#rrggbbaa\".");
                return null;
            }
            if (_palette.TryGetValue(text, out Rgba named)) return named;
            Fail($"{_where}: field \"{field}\" names \"{text}\", which is not in this file's palette.");
            return null;
        }
        Fail($"{_where}: field \"{field}\" must be a colour (\"#rrggbb\" or a palette name), not {Show(e)}.");
        return null;
    }

    private float RequirePositive(JsonElement parent, string field)
    {
        if (!parent.TryGetProperty(field, out JsonElement e))
        {
            Fail($"{_where}: field \"{field}\" is missing.");
            return 1;
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && v > 0 && float.IsFinite(v)) return v;
        Fail($"{_where}: field \"{field}\" must be a number above 0, not {Show(e)}.");
        return 1;
    }

    private float OptionalNumber(JsonElement parent, string field, float fallback, float min = float.NegativeInfinity)
    {
        if (!parent.TryGetProperty(field, out JsonElement e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v) && v >= min) return v;
        Fail($"{_where}: field \"{field}\" must be a number{(min > float.NegativeInfinity ? $" of at least {Num(min)}" : "")}, not {Show(e)}.");
        return fallback;
    }

    private bool ReadBool(JsonElement e, string field)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Fail($"{_where}: field \"{field}\" must be true or false, not {Show(e)}.");
        return false;
    }

    private Vector2 OptionalPair(JsonElement parent, string field) =>
        parent.TryGetProperty(field, out JsonElement e) ? ReadPair(e, field) : Vector2.Zero;

    private Vector2 RequirePositivePair(JsonElement parent, string field)
    {
        if (!parent.TryGetProperty(field, out JsonElement e))
        {
            Fail($"{_where}: field \"{field}\" is missing.");
            return Vector2.One;
        }
        float[]? v = ReadNumbers(e, field, 2);
        if (v is null) return Vector2.One;
        if (v[0] > 0 && v[1] > 0) return new Vector2(v[0], v[1]);
        Fail($"{_where}: field \"{field}\" must be two numbers above 0, not [{Num(v[0])}, {Num(v[1])}].");
        return Vector2.One;
    }

    private Vector2 ReadPair(JsonElement e, string field)
    {
        float[]? v = ReadNumbers(e, field, 2);
        return v is null ? Vector2.Zero : new Vector2(v[0], v[1]);
    }

    private float[]? ReadNumbers(JsonElement e, string field, int count)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == count)
        {
            var v = new float[count];
            bool ok = true;
            for (int i = 0; i < count; i++)
                ok &= e[i].ValueKind == JsonValueKind.Number && e[i].TryGetSingle(out v[i]) && float.IsFinite(v[i]);
            if (ok) return v;
        }
        Fail($"{_where}: field \"{field}\" must be a list of {count} numbers, not {Show(e)}.");
        return null;
    }

    private Vector2[] RequirePoints(JsonElement parent, int atLeast)
    {
        if (!parent.TryGetProperty("points", out JsonElement e) || e.ValueKind != JsonValueKind.Array)
        {
            Fail($"{_where}: field \"points\" must be a list of [x, y] points.");
            return Array.Empty<Vector2>();
        }
        var points = new Vector2[e.GetArrayLength()];
        for (int i = 0; i < points.Length; i++)
        {
            float[]? v = ReadNumbers(e[i], $"points[{i}]", 2);
            if (v is not null) points[i] = new Vector2(v[0], v[1]);
        }
        if (points.Length < atLeast) Fail($"{_where}: field \"points\" needs at least {atLeast} points, has {points.Length}.");
        return points;
    }

    private void Fail(string message)
    {
        _errors.Add(message);
        _spriteFailed = true;
    }

    private static string Show(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
