using System.Text.Json;

namespace Sendero.Platform.Rendering;

/// <summary>
/// The named sorting layers, back to front. A file holds <c>{ "layers": ["Background", "Default", ...] }</c>;
/// "Default" must be one of them, since a sprite starts there and an unknown name falls back to it.
/// </summary>
public sealed class SortingLayerTable
{
    public const string DefaultLayer = "Default";

    public static readonly SortingLayerTable Standard =
        new(new[] { "Sky", "Background", "Default", "Liquid", "Foreground", "Effects" });

    private readonly string[] _names;
    private readonly Dictionary<string, int> _index;

    public SortingLayerTable(IReadOnlyList<string> names)
    {
        _names = names.ToArray();
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _names.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(_names[i])) throw new ArgumentException($"Sorting layer {i + 1} has no name.");
            if (!_index.TryAdd(_names[i], i)) throw new ArgumentException($"Sorting layer \"{_names[i]}\" is listed twice.");
        }
        if (!_index.TryGetValue(DefaultLayer, out int d)) throw new ArgumentException($"The sorting layers must include \"{DefaultLayer}\".");
        DefaultIndex = d;
    }

    public IReadOnlyList<string> Names => _names;
    public int Count => _names.Length;
    public int DefaultIndex { get; }

    public bool Contains(string name) => _index.ContainsKey(name);

    /// <summary>Back-to-front position of the layer, or -1 for a name not in the table.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Reads the table from a file; any fault is an <see cref="InvalidDataException"/> naming the file.</summary>
    public static SortingLayerTable Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({ex.Message}).", ex);
        }
        return Parse(text, path);
    }

    public static SortingLayerTable Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{fileName}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("layers", out JsonElement layers))
                throw new InvalidDataException($"{fileName}: expected an object with a \"layers\" list.");
            if (layers.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{fileName}: \"layers\" must be a list of names.");
            var names = new List<string>();
            int n = 0;
            foreach (JsonElement e in layers.EnumerateArray())
            {
                n++;
                if (e.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"{fileName}: layer {n} must be a name in quotes, not {e.ValueKind.ToString().ToLowerInvariant()}.");
                names.Add(e.GetString()!);
            }
            try
            {
                return new SortingLayerTable(names);
            }
            catch (ArgumentException ex)
            {
                throw new InvalidDataException($"{fileName}: {ex.Message}", ex);
            }
        }
    }
}
