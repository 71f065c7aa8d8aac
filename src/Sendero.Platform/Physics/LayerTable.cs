using System.Text.Json;
using Sendero.Platform.Services;

namespace Sendero.Platform.Physics;

/// <summary>
/// The 32 collision layers: a name per index and which pairs of layers pass through each other.
/// Every pair collides unless the table says otherwise. Read from scenes/layers.json:
/// <code>
/// { "layers": { "0": "Default", "1": "Ground" }, "ignore": [ ["Dead", "Player"] ] }
/// </code>
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const string FileName = "layers.json";

    private readonly string[] _names = new string[Count];
    private readonly int[] _collidesWith = new int[Count];

    /// <summary>Layer 0 is "Default", the others are unnamed, and every layer collides with every other.</summary>
    public LayerTable()
    {
        for (int i = 0; i < Count; i++)
        {
            _names[i] = "";
            _collidesWith[i] = -1;
        }
        _names[0] = "Default";
    }

    /// <summary>Bumped by every change, so the physics world knows to refilter its fixtures.</summary>
    internal int Version { get; private set; }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public string NameOf(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>The index of a named layer, or -1.</summary>
    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>A layer mask with the bits of the named layers, for ray casts and overlap tests.</summary>
    public int Mask(params string[] names)
    {
        int mask = 0;
        for (int i = 0; i < names.Length; i++)
        {
            int index = IndexOf(names[i]);
            if (index < 0) throw new ArgumentException($"No collision layer is named \"{names[i]}\".", nameof(names));
            mask |= 1 << index;
        }
        return mask;
    }

    /// <summary>The bits of every layer that this layer collides with.</summary>
    public int CollisionMask(int layer) => layer is >= 0 and < Count ? _collidesWith[layer] : 0;

    public bool Collides(int layerA, int layerB) =>
        layerA is >= 0 and < Count && layerB is >= 0 and < Count && (_collidesWith[layerA] & (1 << layerB)) != 0;

    public void SetName(int layer, string name)
    {
        CheckIndex(layer);
        _names[layer] = name ?? "";
        Version++;
    }

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        CheckIndex(layerA);
        CheckIndex(layerB);
        if (collide)
        {
            _collidesWith[layerA] |= 1 << layerB;
            _collidesWith[layerB] |= 1 << layerA;
        }
        else
        {
            _collidesWith[layerA] &= ~(1 << layerB);
            _collidesWith[layerB] &= ~(1 << layerA);
        }
        Version++;
    }

    private static void CheckIndex(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
    }

    // ---- reading the file ------------------------------------------------------------------

    /// <summary>Reads the table; a missing file gives the defaults. A bad file throws
    /// <see cref="InvalidDataException"/> naming the file and the field.</summary>
    public static LayerTable Load(string path)
    {
        if (!File.Exists(path)) return new LayerTable();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: could not be read ({ex.Message}).", ex);
        }
        return Parse(text, path);
    }

    /// <summary>Like <see cref="Load"/>, but a bad file is reported to the log and the defaults are used.</summary>
    public static LayerTable LoadOrDefault(string path, Log log)
    {
        try
        {
            return Load(path);
        }
        catch (InvalidDataException ex)
        {
            log.Error(ex.Message + " Using the default layers.");
            return new LayerTable();
        }
    }

    /// <summary>Reads the table from JSON text; source names the file in error messages.</summary>
    public static LayerTable Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(source, "(root)", "expected an object with \"layers\" and \"ignore\"");

            var table = new LayerTable();
            foreach (JsonProperty field in root.EnumerateObject())
            {
                if (field.Name is not ("layers" or "ignore")) throw Bad(source, field.Name, "unknown field; expected \"layers\" or \"ignore\"");
            }

            if (root.TryGetProperty("layers", out JsonElement layers))
            {
                if (layers.ValueKind != JsonValueKind.Object) throw Bad(source, "layers", "expected an object of index to name, like { \"0\": \"Default\" }");
                for (int i = 1; i < Count; i++) table._names[i] = "";
                foreach (JsonProperty entry in layers.EnumerateObject())
                {
                    string where = $"layers.\"{entry.Name}\"";
                    if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index) || index >= Count)
                        throw Bad(source, where, "the key must be a layer index from 0 to 31");
                    if (entry.Value.ValueKind != JsonValueKind.String) throw Bad(source, where, "the name must be a string");
                    string name = entry.Value.GetString()!;
                    if (name.Length == 0) throw Bad(source, where, "the name is empty");
                    if (name == "*") throw Bad(source, where, "\"*\" cannot name a layer");
                    int existing = table.IndexOf(name);
                    if (existing >= 0 && existing != index) throw Bad(source, where, $"\"{name}\" already names layer {existing}");
                    table._names[index] = name;
                }
            }

            if (root.TryGetProperty("ignore", out JsonElement ignore))
            {
                if (ignore.ValueKind != JsonValueKind.Array) throw Bad(source, "ignore", "expected a list of layer-name pairs, like [[\"Dead\", \"Player\"]]");
                int n = 0;
                foreach (JsonElement pair in ignore.EnumerateArray())
                {
                    string where = $"ignore[{n}]";
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                        throw Bad(source, where, "expected a pair of layer names");
                    int a = ReadLayerName(table, pair[0], source, where);
                    int b = ReadLayerName(table, pair[1], source, where);
                    table.SetCollision(a, b, false);
                    n++;
                }
            }
            table.Version = 0;
            return table;
        }
    }

    private static int ReadLayerName(LayerTable table, JsonElement element, string source, string where)
    {
        if (element.ValueKind != JsonValueKind.String) throw Bad(source, where, "layer names must be strings");
        string name = element.GetString()!;
        int index = table.IndexOf(name);
        if (index < 0) throw Bad(source, where, $"no layer is named \"{name}\"");
        return index;
    }

    private static InvalidDataException Bad(string source, string field, string problem) =>
        new($"{source}: {field}: {problem}.");
}
