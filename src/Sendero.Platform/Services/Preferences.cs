using System.Text;
using System.Text.Json;
using Sendero.Platform.Content;

namespace Sendero.Platform.Services;

/// <summary>Where and how big the window was, in screen pixels, and whether it filled its screen.</summary>
public readonly record struct SavedWindow(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// The player's own choices, kept from one start to the next in <see cref="FileName"/> in the data folder:
/// the sound switch, larger text and the window. A file that cannot be read leaves the defaults with a
/// warning, a bad value leaves out only that value. Without a file (headless runs, tests) they live in
/// memory only.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private const string SoundField = "sound";
    private const string LargeTextField = "largeText";
    private const string WindowField = "window";
    private static readonly string[] Fields = { SoundField, LargeTextField, WindowField };
    private static readonly string[] WindowFields = { "x", "y", "width", "height", "fullscreen" };

    /// <summary>A window this large or larger in a file is a damaged value, not a window.</summary>
    private const int LargestWindowSide = 100_000;

    private Preferences(string? path) => FilePath = path;

    /// <summary>The file they are kept in; null when they are not kept.</summary>
    public string? FilePath { get; }

    public bool SoundOn { get; set; } = true;
    public bool LargeText { get; set; }
    public SavedWindow? Window { get; set; }

    /// <summary>Defaults, kept nowhere.</summary>
    public static Preferences InMemory() => new(null);

    /// <summary>The preferences of the data folder's file, or the defaults when there is none yet.</summary>
    public static Preferences Load(DataFolder folder, Log log)
    {
        var preferences = new Preferences(Path.Combine(folder.Path, FileName));
        string path = preferences.FilePath!;
        string text;
        try
        {
            text = BoundedFile.ReadText(path, ReadLimits.Preferences);
        }
        catch (FileReadError ex)
        {
            // None yet is the first start, not a fault.
            if (ex.Fault != FileReadFault.Missing) log.Warning($"Preferences: {path}: {ex.Message}; using the defaults");
            return preferences;
        }
        preferences.Read(path, text, log);
        return preferences;
    }

    private void Read(string path, string text, Log log)
    {
        if (!ContentJson.TryParse(path, text, out JsonDocument? doc, out string? error))
        {
            log.Warning($"Preferences: {error}; using the defaults");
            return;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Preferences: {path}: {ContentJson.WrongType("the file", $"an object (fields: {string.Join(", ", Fields)})", root).Message}; using the defaults");
                return;
            }
            foreach (JsonProperty p in root.EnumerateObject())
            {
                try
                {
                    string what = $"field \"{p.Name}\"";
                    switch (p.Name)
                    {
                        case SoundField: SoundOn = ContentJson.BoolValue(p.Value, what); break;
                        case LargeTextField: LargeText = ContentJson.BoolValue(p.Value, what); break;
                        case WindowField: Window = ReadWindow(p.Value); break;
                        default: throw ContentJson.UnknownField(p.Name, Fields);
                    }
                }
                catch (ContentDataError ex)
                {
                    log.Warning($"Preferences: {path}: {ex.Message}; ignored");
                }
            }
        }
    }

    private static SavedWindow ReadWindow(JsonElement value)
    {
        JsonElement w = ContentJson.RequireObject(value, $"field \"{WindowField}\"", $"an object (fields: {string.Join(", ", WindowFields)})");
        ContentJson.OnlyFields(w, WindowFields);
        int Whole(string field, int min)
        {
            float v = ContentJson.Number(w, field, min: min, max: LargestWindowSide);
            return (int)MathF.Round(v);
        }
        return new SavedWindow(
            Whole("x", -LargestWindowSide), Whole("y", -LargestWindowSide), Whole("width", 1), Whole("height", 1),
            ContentJson.Bool(w, "fullscreen", false));
    }

    /// <summary>Writes the file whole (<see cref="AtomicFile"/>); a failure is a warning and the choices stay in
    /// memory. Nothing happens for preferences that are not kept.</summary>
    public void Save(Log log)
    {
        if (FilePath is null) return;
        try
        {
            AtomicFile.Write(FilePath, Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences: {FilePath}: cannot be written: {ex.Message}");
        }
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean(SoundField, SoundOn);
            w.WriteBoolean(LargeTextField, LargeText);
            if (Window is SavedWindow window)
            {
                w.WriteStartObject(WindowField);
                w.WriteNumber("x", window.X);
                w.WriteNumber("y", window.Y);
                w.WriteNumber("width", window.Width);
                w.WriteNumber("height", window.Height);
                w.WriteBoolean("fullscreen", window.Fullscreen);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
