using System.Globalization;
using System.Text.Json;
using Sendero.Platform.Content;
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

    private static readonly string[] FileFields = { "layers", "ignore" };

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
            text = BoundedFile.ReadText(path, ReadLimits.ContentFile);
        }
        catch (FileReadError ex)
        {
            throw new InvalidDataException($"{path}: {ex.Message}", ex);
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
            log.Error(ex.Message + "; using the default layers");
            return new LayerTable();
        }
    }

    /// <summary>Reads the table from JSON text; source names the file in error messages.</summary>
    public static LayerTable Parse(string json, string source)
    {
        try
        {
            using JsonDocument doc = ContentJson.Parse(json);
            return Read(doc.RootElement);
        }
        catch (ContentDataError ex)
        {
            throw new InvalidDataException($"{source}: {ex.Message}", ex);
        }
    }

    private static LayerTable Read(JsonElement root)
    {
        ContentJson.RequireFile(root, FileFields);
        var table = new LayerTable();
        if (root.TryGetProperty("layers", out JsonElement layers))
        {
            ContentJson.RequireObject(layers, "field \"layers\"", "an object of layer index to name, like { \"0\": \"Default\" }");
            for (int i = 1; i < Count; i++) table._names[i] = "";
            foreach (JsonProperty entry in layers.EnumerateObject())
            {
                try { ReadLayer(table, entry); }
                catch (ContentDataError ex) { throw new ContentDataError($"layer \"{entry.Name}\": {ex.Message}"); }
            }
        }

        if (root.TryGetProperty("ignore", out JsonElement ignore))
        {
            ContentJson.RequireList(ignore, "field \"ignore\"", "a list of layer-name pairs, like [[\"Dead\", \"Player\"]]");
            int n = 0;
            foreach (JsonElement pair in ignore.EnumerateArray())
            {
                string where = $"field \"ignore[{n}]\"";
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    throw ContentJson.WrongType(where, "a pair of layer names", pair);
                int a = ReadLayerName(table, pair[0], where);
                int b = ReadLayerName(table, pair[1], where);
                table.SetCollision(a, b, false);
                n++;
            }
        }
        table.Version = 0;
        return table;
    }

    private static void ReadLayer(LayerTable table, JsonProperty entry)
    {
        if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            throw new ContentDataError($"the index must be a whole number from 0 to {Count - 1}, not \"{entry.Name}\"");
        if (index >= Count) throw ContentJson.OutOfRange("the index", entry.Name, $"at most {Count - 1}");
        string name = ContentJson.TextValue(entry.Value, "the name");
        if (name.Length == 0) throw new ContentDataError("the name is empty");
        if (name == "*") throw new ContentDataError("\"*\" cannot name a layer");
        int existing = table.IndexOf(name);
        if (existing >= 0 && existing != index) throw new ContentDataError($"\"{name}\" already names layer {existing}");
        table._names[index] = name;
    }

    private static int ReadLayerName(LayerTable table, JsonElement element, string where)
    {
        string name = ContentJson.TextValue(element, where + ": a layer name");
        int index = table.IndexOf(name);
        if (index < 0) throw new ContentDataError($"{where}: no layer is named \"{name}\"");
        return index;
    }
}
