using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Content;

/// <summary>
/// The one reader of the content files: parsing, and small strict readers over parsed JSON. Every fault has
/// one wording, whichever file it is in; a reader names the field, the caller puts the file and the item
/// in front ("bad.json: sound \"a\": field \"volume\" is 1.5; it must be at most 1"):
/// <list type="bullet">
/// <item>syntax: <c>not valid JSON (line 3, position 7): what the reader saw</c></item>
/// <item>unknown field: <c>unknown field "x" (known: a, b)</c></item>
/// <item>missing field: <c>field "x" is missing</c></item>
/// <item>wrong type: <c>field "x" must be a number, not "fast"</c></item>
/// <item>out of range: <c>field "x" is 1.5; it must be at most 1</c></item>
/// </list>
/// </summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses one content file's text; a syntax error is a <see cref="ContentDataError"/> giving
    /// the line and position, for the caller to put the file in front.</summary>
    public static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1, position = (ex.BytePositionInLine ?? 0) + 1;
            throw new ContentDataError($"not valid JSON (line {line}, position {position}): {ReaderMessage(ex)}");
        }
    }

    /// <summary>Parses one content file; on failure <paramref name="error"/> names the file, the line and
    /// what is wrong.</summary>
    public static bool TryParse(string fileName, string json, [NotNullWhen(true)] out JsonDocument? doc, [NotNullWhen(false)] out string? error)
    {
        try
        {
            doc = Parse(json);
            error = null;
            return true;
        }
        catch (ContentDataError ex)
        {
            doc = null;
            error = $"{fileName}: {ex.Message}";
            return false;
        }
    }

    // The reader ends its message with "LineNumber: .. | BytePositionInLine: ..", which we already give plainly.
    private static readonly char[] LineBreaks = { '\n', '\r' };
    private const int QuoteLength = 60;

    private static string ReaderMessage(JsonException ex)
    {
        string m = ex.Message;
        int cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) m = m[..cut];
        // A broken literal is quoted to the end of what the reader took in, which may be the rest of the file:
        // a fault stays one line, its quote cut short.
        int lineBreak = m.IndexOfAny(LineBreaks);
        if (lineBreak >= 0)
        {
            int lastLine = m.LastIndexOfAny(LineBreaks) + 1;
            m = m[..Math.Min(lineBreak, QuoteLength)].TrimEnd() + " … " + m[lastLine..].TrimStart();
        }
        return m.TrimEnd('.', ' ');
    }

    // ---- the wording of faults ----------------------------------------------------------------

    public static ContentDataError UnknownField(string field, string[] known) =>
        new($"unknown field \"{field}\" (known: {string.Join(", ", known)})");

    public static ContentDataError Missing(string field) => new($"field \"{field}\" is missing");

    /// <summary><paramref name="what"/> ("field \"x\"", "key 2 value") must be <paramref name="expected"/>
    /// ("a number"), and the value found is shown.</summary>
    public static ContentDataError WrongType(string what, string expected, JsonElement found) =>
        new($"{what} must be {expected}, not {Show(found)}");

    /// <summary><paramref name="rule"/> reads after "it must be": "at most 1", "above 0".</summary>
    public static ContentDataError OutOfRange(string what, string value, string rule) =>
        new($"{what} is {value}; it must be {rule}");

    /// <summary>A value as written in the file, cut short when long.</summary>
    public static string Show(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    public static string Show(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Show(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Field(string field) => $"field \"{field}\"";

    // ---- readers ------------------------------------------------------------------------------

    /// <summary>The file's top level: an object whose fields are all among the known names.</summary>
    public static JsonElement RequireFile(JsonElement root, params string[] known)
    {
        RequireObject(root, "the file", $"an object (fields: {string.Join(", ", known)})");
        OnlyFields(root, known);
        return root;
    }

    /// <summary>Every field of the object must be one of the known names.</summary>
    public static void OnlyFields(JsonElement obj, params string[] known)
    {
        foreach (JsonProperty p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) throw UnknownField(p.Name, known);
    }

    public static JsonElement RequireObject(JsonElement value, string what, string expected = "an object")
    {
        if (value.ValueKind != JsonValueKind.Object) throw WrongType(what, expected, value);
        return value;
    }

    public static JsonElement RequireList(JsonElement value, string what, string expected = "a list")
    {
        if (value.ValueKind != JsonValueKind.Array) throw WrongType(what, expected, value);
        return value;
    }

    /// <summary>A field that must be there, of any type.</summary>
    public static JsonElement Require(JsonElement obj, string field) =>
        obj.TryGetProperty(field, out JsonElement v) ? v : throw Missing(field);

    public static bool TryGet(JsonElement obj, string field, out JsonElement value) => obj.TryGetProperty(field, out value);

    public static float Number(JsonElement obj, string field, float? fallback = null, float min = float.NegativeInfinity, float max = float.PositiveInfinity, bool minExclusive = false)
    {
        if (!obj.TryGetProperty(field, out JsonElement v))
        {
            if (fallback is null) throw Missing(field);
            return fallback.Value;
        }
        return NumberValue(v, Field(field), min, max, minExclusive);
    }

    public static float NumberValue(JsonElement v, string what, float min = float.NegativeInfinity, float max = float.PositiveInfinity, bool minExclusive = false)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw WrongType(what, "a number", v);
        if (Outside(f, min, max, minExclusive)) throw OutOfRange(what, Show(f), Rule(min, max, minExclusive, f));
        return f;
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers, each within the bounds.</summary>
    public static float[] NumbersValue(JsonElement v, string what, int count, float min = float.NegativeInfinity, bool minExclusive = false)
    {
        var numbers = new float[count];
        bool ok = v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count;
        for (int i = 0; ok && i < count; i++)
            ok = v[i].ValueKind == JsonValueKind.Number && v[i].TryGetSingle(out numbers[i]) && float.IsFinite(numbers[i]);
        if (!ok) throw WrongType(what, $"a list of {count} numbers", v);
        foreach (float f in numbers)
            if (Outside(f, min, float.PositiveInfinity, minExclusive))
                throw new ContentDataError($"{what} is {Show(v)}; each must be {Rule(min, float.PositiveInfinity, minExclusive, f)}");
        return numbers;
    }

    /// <summary>An [x, y] pair.</summary>
    public static Vector2 Pair(JsonElement obj, string field, Vector2? fallback = null, float min = float.NegativeInfinity, bool minExclusive = false)
    {
        if (!obj.TryGetProperty(field, out JsonElement v))
        {
            if (fallback is null) throw Missing(field);
            return fallback.Value;
        }
        float[] xy = NumbersValue(v, Field(field), 2, min, minExclusive);
        return new Vector2(xy[0], xy[1]);
    }

    private static bool Outside(float f, float min, float max, bool minExclusive) =>
        f < min || (minExclusive && f == min) || f > max;

    private static string Rule(float min, float max, bool minExclusive, float f) =>
        f > max ? $"at most {Show(max)}" : $"{(minExclusive ? "above" : "at least")} {Show(min)}";


    /// <summary>A number at full precision, for times compared against frame times; the caller names it.</summary>
    public static double DoubleValue(JsonElement v, string what, double min = double.NegativeInfinity, double max = double.PositiveInfinity, bool minExclusive = false)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw WrongType(what, "a number", v);
        if (d < min || (minExclusive && d == min) || d > max)
            throw OutOfRange(what, Show(d), d > max ? $"at most {Show(max)}" : $"{(minExclusive ? "above" : "at least")} {Show(min)}");
        return d;
    }

    public static int Integer(JsonElement obj, string field, int fallback)
    {
        if (!obj.TryGetProperty(field, out JsonElement v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw WrongType(Field(field), "a whole number", v);
        return i;
    }

    public static bool Bool(JsonElement obj, string field, bool fallback)
    {
        if (!obj.TryGetProperty(field, out JsonElement v)) return fallback;
        return BoolValue(v, Field(field));
    }

    public static bool BoolValue(JsonElement v, string what) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongType(what, "true or false", v),
    };

    public static string Text(JsonElement obj, string field, string? fallback = null)
    {
        if (!obj.TryGetProperty(field, out JsonElement v))
        {
            if (fallback is null) throw Missing(field);
            return fallback;
        }
        return TextValue(v, Field(field));
    }

    public static string TextValue(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw WrongType(what, "a text", v);

    /// <summary>One of a fixed set of words, as the index into it; <paramref name="fallback"/> when the
    /// field is left out, or a missing-field fault when it is null.</summary>
    public static int Choice(JsonElement obj, string field, string[] words, int? fallback = null)
    {
        if (!obj.TryGetProperty(field, out JsonElement v))
        {
            if (fallback is null) throw new ContentDataError($"{Field(field)} is missing (one of {string.Join(", ", words)})");
            return fallback.Value;
        }
        return ChoiceValue(v, Field(field), words);
    }

    public static int ChoiceValue(JsonElement v, string what, string[] words)
    {
        string? word = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        int i = word is null ? -1 : Array.IndexOf(words, word);
        if (i < 0) throw WrongType(what, "one of " + string.Join(", ", words), v);
        return i;
    }

    /// <summary>A colour written "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba HexColour(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.String && Rgba.TryParseHex(v.GetString()!, out Rgba colour)
            ? colour
            : throw WrongType(what, "a colour \"#rrggbb\" or \"#rrggbbaa\"", v);

    /// <summary>What kind of value this is, in words: "a list", "an object".</summary>
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
