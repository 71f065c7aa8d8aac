using System.Text.Json;
using Sendero.Platform.Content;

namespace Sendero.Platform.Rendering;

/// <summary>
/// The named sorting layers, back to front. A file holds <c>{ "layers": ["Background", "Default", ...] }</c>;
/// "Default" must be one of them, since a sprite starts there and an unknown name falls back to it.
/// </summary>
public sealed class SortingLayerTable
{
    public const string DefaultLayer = "Default";

    private static readonly string[] FileFields = { "layers" };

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
            if (string.IsNullOrWhiteSpace(_names[i])) throw new ArgumentException($"layer {i + 1} has no name");
            if (!_index.TryAdd(_names[i], i)) throw new ArgumentException($"\"{_names[i]}\" is listed twice (layers {_index[_names[i]] + 1} and {i + 1})");
        }
        if (!_index.TryGetValue(DefaultLayer, out int d)) throw new ArgumentException($"the sorting layers must include \"{DefaultLayer}\"");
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
            text = BoundedFile.ReadText(path, ReadLimits.ContentFile);
        }
        catch (FileReadError ex)
        {
            throw new InvalidDataException($"{path}: {ex.Message}", ex);
        }
        return Parse(text, path);
    }

    public static SortingLayerTable Parse(string json, string fileName)
    {
        try
        {
            using JsonDocument doc = ContentJson.Parse(json);
            return Read(doc.RootElement);
        }
        catch (ContentDataError ex)
        {
            throw new InvalidDataException($"{fileName}: {ex.Message}", ex);
        }
    }

    private static SortingLayerTable Read(JsonElement root)
    {
        ContentJson.RequireFile(root, FileFields);
        JsonElement layers = ContentJson.RequireList(ContentJson.Require(root, "layers"), "field \"layers\"", "a list of names, back to front");
        var names = new List<string>();
        int n = 0;
        foreach (JsonElement e in layers.EnumerateArray())
            names.Add(ContentJson.TextValue(e, $"field \"layers\": layer {++n}"));
        try
        {
            return new SortingLayerTable(names);
        }
        catch (ArgumentException ex)
        {
            throw new ContentDataError($"field \"layers\": {ex.Message}");
        }
    }
}
