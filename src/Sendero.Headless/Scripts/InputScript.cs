/*
 * Turns JSON text into a list of clicks sorted by time, or into one message saying what is wrong.
 * Load reads the file and passes its text to Parse, which parses the JSON and hands the root
 * element to ReadClicks; that calls ReadEntry for each entry. Reading stops at the first fault,
 * and its message travels back up as a plain string: ReadClicks puts the entry's index in front,
 * and Parse adds the file name. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Sendero.Headless;

/// <summary>
/// Reads an input script: a JSON list of timed clicks, each with "time" (seconds of frame time from the start)
/// and exactly one of "world": [x, y], "screen": [x, y] or "entity": "name". Errors name the file, the entry
/// (counted from 0) and the field.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// Lets a script hold comments and a comma after the last item, both of which JsonDocument
    /// refuses by default.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Load and Parse fill exactly one of the two: Error is null when the clicks were read, and
    /// Clicks is null when they were not.
    /// </summary>
    public sealed record Result(IReadOnlyList<ScriptedClick>? Clicks, string? Error);

    public static Result Load(string path)
    {
        string text;
        // Faults of the path or the file become a Result; an exception the filter doesn't name
        // goes on to the caller.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Result(null, $"Input script {path}: cannot be read: {ex.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Clicks in time order (clicks with the same time keep the script's order).</summary>
    public static Result Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            return new Result(null, $"Input script {fileName}: not valid JSON{where}.");
        }

        // The elements are readable only until the document is disposed; the clicks hold numbers
        // and strings taken out of it, so they can outlive it.
        using (doc)
        {
            string? error = ReadClicks(doc.RootElement, out IReadOnlyList<ScriptedClick>? clicks);
            return error is null ? new Result(clicks, null) : new Result(null, $"Input script {fileName}: {error}");
        }
    }

    /// <summary>
    /// Reads a list of clicks in the input-script form from JSON already parsed (other files hold such lists
    /// too). Returns null and the clicks in time order (equal times keep their order), or the error, naming
    /// the entry and the field but not the file.
    /// </summary>
    public static string? ReadClicks(JsonElement list, out IReadOnlyList<ScriptedClick>? clicks)
    {
        clicks = null;
        if (list.ValueKind != JsonValueKind.Array)
            return $"expected a list of clicks [{{\"time\": ..., ...}}], found {Describe(list.ValueKind)}.";

        // Filled in script order and sorted only afterwards, so the index in an error is the
        // entry's place in the script. An empty list gives no clicks and no error.
        var read = new List<ScriptedClick>();
        int index = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            string? error = ReadEntry(entry, out ScriptedClick? click);
            if (error is not null) return $"entry {index}: {error}";
            read.Add(click!);
            index++;
        }
        // A stable sort: OrderBy keeps equal times in script order.
        clicks = read.OrderBy(c => c.Time).ToList();
        return null;
    }

    private static string? ReadEntry(JsonElement entry, out ScriptedClick? click)
    {
        click = null;
        if (entry.ValueKind != JsonValueKind.Object)
            return $"expected an object like {{\"time\": 1.5, \"world\": [0, 0]}}, found {Describe(entry.ValueKind)}.";

        // Null means the field has not been seen; target and point have usable defaults, so only
        // targetField tells whether a target was given.
        double? time = null;
        string? targetField = null;
        ClickTarget target = default;
        Vector2 point = default;
        string? entityName = null;

        foreach (JsonProperty p in entry.EnumerateObject())
        {
            switch (p.Name)
            {
                case "time":
                    // The kind is tested first because TryGetDouble throws on anything but a
                    // number.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double t) || !double.IsFinite(t) || t < 0)
                        return $"\"time\" must be a number of seconds, 0 or more; found {Show(p.Value)}.";
                    time = t;
                    break;
                case "world":
                case "screen":
                case "entity":
                    // Also refuses the same target field given twice.
                    if (targetField is not null)
                        return $"\"{p.Name}\": a click has one target, and this one already has \"{targetField}\".";
                    targetField = p.Name;
                    if (p.Name == "entity")
                    {
                        if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                            return $"\"entity\" must be an entity name; found {Show(p.Value)}.";
                        target = ClickTarget.Entity;
                        entityName = p.Value.GetString();
                    }
                    else
                    {
                        if (!TryReadPoint(p.Value, out point))
                            return $"\"{p.Name}\" must be a point [x, y] of two numbers; found {Show(p.Value)}.";
                        target = p.Name == "world" ? ClickTarget.World : ClickTarget.Screen;
                    }
                    break;
                // Names are matched by exact case, so "Time" ends up here.
                default:
                    return $"unknown field \"{p.Name}\" (a click has \"time\" and one of \"world\", \"screen\", \"entity\").";
            }
        }

        if (time is null) return "\"time\" is missing.";
        if (targetField is null) return "the target is missing: give one of \"world\", \"screen\" or \"entity\".";
        // An entity click keeps the point (0, 0); the other targets keep a null entity name.
        click = new ScriptedClick(time.Value, target, point, entityName);
        return null;
    }

    private static bool TryReadPoint(JsonElement value, out Vector2 point)
    {
        point = default;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) return false;
        JsonElement x = value[0], y = value[1];
        if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number) return false;
        double px = x.GetDouble(), py = y.GetDouble();
        // Checked before the cast: 1e39 is a finite double but would become infinity as a float.
        if (!double.IsFinite(px) || !double.IsFinite(py) || Math.Abs(px) > float.MaxValue || Math.Abs(py) > float.MaxValue) return false;
        point = new Vector2((float)px, (float)py);
        return true;
    }

    internal static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    internal static string Show(JsonElement value)
    {
        string raw = value.GetRawText();
        // Up to 40 characters are shown whole; longer text is cut to 37 plus three dots, 40 again.
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
