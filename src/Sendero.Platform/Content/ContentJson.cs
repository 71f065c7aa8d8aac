using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Sendero.Platform.Content;

/// <summary>Small strict readers over parsed JSON for the content files: each fault names its field.</summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses one content file; on failure <paramref name="error"/> names the file, the line and
    /// what is wrong.</summary>
    public static bool TryParse(string fileName, string json, [NotNullWhen(true)] out JsonDocument? doc, [NotNullWhen(false)] out string? error)
    {
        try
        {
            doc = JsonDocument.Parse(json, Options);
            error = null;
            return true;
        }
        catch (JsonException ex)
        {
            int dot = ex.Message.IndexOf(". ", StringComparison.Ordinal);
            doc = null;
            // The column matters for files written on one line, as input scripts often are.
            string column = ex.BytePositionInLine is long c ? $" (column {c + 1})" : "";
            error = $"{fileName}: not valid JSON (line {ex.LineNumber + 1}): {(dot > 0 ? ex.Message[..dot] : ex.Message)}{column}";
            return false;
        }
    }

    /// <summary>Every field of the object must be one of the known names.</summary>
    public static void OnlyFields(JsonElement obj, params string[] known)
    {
        foreach (JsonProperty p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw new ContentDataError($"unknown field \"{p.Name}\" (known: {string.Join(", ", known)})");
    }

    public static JsonElement RequireObject(JsonElement value, string what)
    {
        if (value.ValueKind != JsonValueKind.Object) throw new ContentDataError($"{what} must be an object");
        return value;
    }

    public static bool TryGet(JsonElement obj, string field, out JsonElement value) => obj.TryGetProperty(field, out value);

    public static float Number(JsonElement obj, string field, float? fallback = null, float min = float.NegativeInfinity, float max = float.PositiveInfinity, bool minExclusive = false)
    {
        if (!obj.TryGetProperty(field, out JsonElement v))
        {
            if (fallback is null) throw new ContentDataError($"field \"{field}\" is missing");
            return fallback.Value;
        }
        return NumberValue(v, $"field \"{field}\"", min, max, minExclusive);
    }

    public static float NumberValue(JsonElement v, string what, float min = float.NegativeInfinity, float max = float.PositiveInfinity, bool minExclusive = false)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new ContentDataError($"{what} must be a number; found {Show(v)}");
        if (f < min || (minExclusive && f == min)) throw new ContentDataError($"{what} is {Show(f)}; it must be {(minExclusive ? "above" : "at least")} {Show(min)}");
        if (f > max) throw new ContentDataError($"{what} is {Show(f)}; it must be at most {Show(max)}");
        return f;
    }

    /// <summary>A number at full precision, for times compared against frame times; the caller names it.</summary>
    public static double DoubleValue(JsonElement v, string what, double min = double.NegativeInfinity, double max = double.PositiveInfinity, bool minExclusive = false)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new ContentDataError($"{what} must be a number; found {Show(v)}");
        if (d < min || (minExclusive && d == min)) throw new ContentDataError($"{what} is {Show(d)}; it must be {(minExclusive ? "above" : "at least")} {Show(min)}");
        if (d > max) throw new ContentDataError($"{what} is {Show(d)}; it must be at most {Show(max)}");
        return d;
    }

    public static int Integer(JsonElement obj, string field, int fallback)
    {
        if (!obj.TryGetProperty(field, out JsonElement v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new ContentDataError($"field \"{field}\" must be a whole number");
        return i;
    }

    public static bool Bool(JsonElement obj, string field, bool fallback)
    {
        if (!obj.TryGetProperty(field, out JsonElement v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentDataError($"field \"{field}\" must be true or false"),
        };
    }

    public static string Text(JsonElement obj, string field, string? fallback = null)
    {
        if (!obj.TryGetProperty(field, out JsonElement v))
        {
            if (fallback is null) throw new ContentDataError($"field \"{field}\" is missing");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.String) throw new ContentDataError($"field \"{field}\" must be a text");
        return v.GetString()!;
    }

    /// <summary>One of a fixed set of words, as the index into it.</summary>
    public static int Choice(JsonElement obj, string field, string[] words, int fallback)
    {
        if (!obj.TryGetProperty(field, out JsonElement v)) return fallback;
        string? word = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        int i = word is null ? -1 : Array.IndexOf(words, word);
        if (i < 0) throw new ContentDataError($"field \"{field}\" must be one of {string.Join(", ", words)}");
        return i;
    }

    public static string Show(float f) => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    public static string Show(double d) => d.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A value as the file has it, cut short when long, to say what was found.</summary>
    public static string Show(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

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
