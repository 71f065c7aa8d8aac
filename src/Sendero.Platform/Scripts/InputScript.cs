using System.Numerics;
using System.Text.Json;
using Sendero.Platform.Content;

namespace Sendero.Platform.Scripts;

/// <summary>
/// Reads an input script: a JSON list of timed clicks, each with "time" (seconds of frame time from the start)
/// and exactly one of "world": [x, y], "screen": [x, y] or "entity": "name". Errors name the file, the entry
/// (counted from 0) and the field.
/// </summary>
public static class InputScript
{
    private static readonly string[] ClickFields = { "time", "world", "screen", "entity" };

    public sealed record Result(IReadOnlyList<ScriptedClick>? Clicks, string? Error);

    public static Result Load(string path)
    {
        string text;
        try
        {
            text = BoundedFile.ReadText(path, ReadLimits.ContentFile);
        }
        catch (FileReadError ex)
        {
            return new Result(null, $"Input script {path}: {ex.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Clicks in time order (clicks with the same time keep the script's order).</summary>
    public static Result Parse(string json, string fileName)
    {
        string label = $"Input script {fileName}";
        if (!ContentJson.TryParse(label, json, out JsonDocument? doc, out string? error))
            return new Result(null, error);
        using (doc)
        {
            try
            {
                return new Result(InTimeOrder(ReadClicks(doc.RootElement)), null);
            }
            catch (ContentDataError ex)
            {
                return new Result(null, $"{label}: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Reads a list of clicks in the input-script form from JSON already parsed (solution files hold such
    /// lists too), in the order of the file. A fault throws, naming the entry and the field but not the file.
    /// </summary>
    public static List<ScriptedClick> ReadClicks(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new ContentDataError($"expected a list of clicks [{{\"time\": ..., ...}}], found {ContentJson.Describe(list.ValueKind)}.");

        var read = new List<ScriptedClick>();
        int index = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            try
            {
                read.Add(ReadClick(entry));
            }
            catch (ContentDataError ex)
            {
                throw new ContentDataError($"entry {index}: {ex.Message}");
            }
            index++;
        }
        return read;
    }

    /// <summary>The clicks sorted by time; a stable sort, so equal times keep their order.</summary>
    public static IReadOnlyList<ScriptedClick> InTimeOrder(IEnumerable<ScriptedClick> clicks) => clicks.OrderBy(c => c.Time).ToList();

    private static ScriptedClick ReadClick(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw new ContentDataError($"expected an object like {{\"time\": 1.5, \"world\": [0, 0]}}, found {ContentJson.Describe(entry.ValueKind)}.");
        ContentJson.OnlyFields(entry, ClickFields);

        string? targetField = null;
        foreach (JsonProperty p in entry.EnumerateObject())
        {
            if (p.Name == "time") continue;
            if (targetField is not null)
                throw new ContentDataError($"\"{p.Name}\": a click has one target, and this one already has \"{targetField}\".");
            targetField = p.Name;
        }
        if (!entry.TryGetProperty("time", out JsonElement timeValue)) throw new ContentDataError("\"time\" is missing.");
        double time = ContentJson.DoubleValue(timeValue, "\"time\" (seconds)", min: 0);
        if (targetField is null) throw new ContentDataError("the target is missing: give one of \"world\", \"screen\" or \"entity\".");

        JsonElement value = entry.GetProperty(targetField);
        if (targetField == "entity")
        {
            if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
                throw new ContentDataError($"\"entity\" must be an entity name; found {ContentJson.Show(value)}.");
            return new ScriptedClick(time, ClickTarget.Entity, Vector2.Zero, value.GetString());
        }
        if (!TryReadPoint(value, out Vector2 point))
            throw new ContentDataError($"\"{targetField}\" must be a point [x, y] of two numbers; found {ContentJson.Show(value)}.");
        return new ScriptedClick(time, targetField == "world" ? ClickTarget.World : ClickTarget.Screen, point);
    }

    private static bool TryReadPoint(JsonElement value, out Vector2 point)
    {
        point = default;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) return false;
        JsonElement x = value[0], y = value[1];
        if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number) return false;
        double px = x.GetDouble(), py = y.GetDouble();
        if (!double.IsFinite(px) || !double.IsFinite(py) || Math.Abs(px) > float.MaxValue || Math.Abs(py) > float.MaxValue) return false;
        point = new Vector2((float)px, (float)py);
        return true;
    }
}
