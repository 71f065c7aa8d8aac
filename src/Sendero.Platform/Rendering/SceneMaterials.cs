namespace Sendero.Platform.Rendering;

/// <summary>
/// The materials one scene works on: one copy per material name, made from its definition the first time
/// the scene asks for it. Every field that names "Water" in the scene (and in the templates it spawns) gets
/// the same copy, so a colour one behaviour writes is what the pass draws with; the next scene starts again
/// from the definitions.
/// </summary>
public sealed class SceneMaterials
{
    private readonly Func<MaterialLibrary> _library;
    private readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);

    /// <param name="library">Where names are looked up; read at each look-up, so a library installed after
    /// the scene was made is still seen.</param>
    public SceneMaterials(Func<MaterialLibrary> library) => _library = library;

    /// <summary>Copies made so far.</summary>
    public int Count => _byName.Count;

    /// <summary>This scene's copy of the named material, or null when no material has that name.</summary>
    public Material? Get(string name)
    {
        if (_byName.TryGetValue(name, out Material? shared)) return shared;
        return _library().Find(name) is Material definition ? Get(definition) : null;
    }

    /// <summary>This scene's copy of a definition (by its name), made now if the scene has none yet.</summary>
    public Material Get(Material definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (_byName.TryGetValue(definition.Name, out Material? shared)) return shared;
        shared = new Material(definition);
        _byName[definition.Name] = shared;
        return shared;
    }
}
