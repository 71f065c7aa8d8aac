using System.Text.Json;
using Sendero.Platform.Content;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Services;

namespace Sendero.Platform.Rendering;

/// <summary>
/// The materials of the content folder, one file each: materials/NAME.json defines the material "NAME".
/// <code>
/// { "shader": "MetaballCutOut", "blend": "alpha",
///   "colors": { "_Color": "#0070ff" }, "floats": { "_Cutoff": 0.3 } }
/// </code>
/// The materials held here are definitions: scene data and code get each scene's own copy from
/// <see cref="SceneMaterials"/>, so what a level writes on a material dies with the level.
/// A faulty file is left out with a message naming the file and the field.
/// </summary>
public sealed class MaterialLibrary
{
    private static readonly string[] FileFields = { "comment", "shader", "blend", "colors", "floats" };
    private static readonly string[] BlendWords = { "alpha", "replace" };

    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _faults = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();

    public static MaterialLibrary Empty { get; } = new();

    /// <summary>Every fault found while loading, one line each.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public IReadOnlyCollection<string> Names => _materials.Keys;

    public bool Has(string name) => name is not null && _materials.ContainsKey(name);

    /// <summary>Why the material's file was left out, or null when it loaded or there is no such file.</summary>
    public string? FaultOf(string name) => name is not null && _faults.TryGetValue(name, out string? fault) ? fault : null;

    /// <summary>The definition of that name; never hand it to a scene to write on.</summary>
    public Material? Find(string name) =>
        name is not null && _materials.TryGetValue(name, out Material? m) ? m : null;

    /// <summary>Reads every *.json file of the folder, in name order; a shader name is checked with
    /// <paramref name="shaderExists"/> (an empty name is the plain textured shader). Faults go to the log.</summary>
    public static MaterialLibrary Load(string folder, Func<string, bool> shaderExists, Log log)
    {
        var library = new MaterialLibrary();
        foreach (var (fileName, text) in ContentFiles.ReadAll(folder, "material", library._errors))
            library.AddFile(fileName, text, shaderExists);
        foreach (string e in library._errors) log.Error("Material data: " + e);
        return library;
    }

    /// <summary>Reads one file into the library, named after the file (for tools and tests).</summary>
    public void AddFile(string fileName, string json, Func<string, bool> shaderExists)
    {
        string name = Path.GetFileNameWithoutExtension(fileName);
        if (!ContentJson.TryParse(fileName, json, out JsonDocument? doc, out string? error))
        {
            Fail(name, error);
            return;
        }
        using (doc)
        {
            try
            {
                _materials[name] = Read(name, doc.RootElement, shaderExists);
            }
            catch (ContentDataError ex) { Fail(name, $"{fileName}: {ex.Message}"); }
        }
    }

    private void Fail(string name, string error)
    {
        _errors.Add(error);
        _faults[name] = error;
    }

    private static Material Read(string name, JsonElement root, Func<string, bool> shaderExists)
    {
        ContentJson.RequireFile(root, FileFields);
        string shader = ContentJson.Text(root, "shader");
        if (shader.Length > 0 && !shaderExists(shader))
            throw new ContentDataError($"field \"shader\": no shader \"{shader}\" (a file shaders/{shader}.fs)");
        var material = new Material(shader)
        {
            Name = name,
            Blend = ContentJson.Choice(root, "blend", BlendWords, 0) == 0 ? MaterialBlend.Alpha : MaterialBlend.Replace,
        };
        if (root.TryGetProperty("colors", out JsonElement colours))
        {
            ContentJson.RequireObject(colours, "field \"colors\"");
            foreach (JsonProperty p in colours.EnumerateObject())
                material.SetColor(p.Name, ReadColour(p.Value, $"colour \"{p.Name}\""));
        }
        if (root.TryGetProperty("floats", out JsonElement floats))
        {
            ContentJson.RequireObject(floats, "field \"floats\"");
            foreach (JsonProperty p in floats.EnumerateObject())
                material.SetFloat(p.Name, ContentJson.NumberValue(p.Value, $"float \"{p.Name}\""));
        }
        return material;
    }

    private static Rgba ReadColour(JsonElement v, string what)
    {
        if (v.ValueKind == JsonValueKind.String && Rgba.TryParseHex(v.GetString()!, out Rgba hex)) return hex;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            Span<float> c = stackalloc float[4] { 0, 0, 0, 1 };
            for (int i = 0; i < v.GetArrayLength(); i++) c[i] = ContentJson.NumberValue(v[i], what, 0, 1);
            return new Rgba(c[0], c[1], c[2], c[3]);
        }
        throw ContentJson.WrongType(what, "\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1", v);
    }
}
