using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// A shader by name plus named colour and float properties the shader reads as uniforms of the same name
/// ("_Color" becomes the uniform _Color). A material holds only a handful of properties, so lists beat maps.
/// </summary>
public sealed class Material
{
    private readonly List<string> _colorNames = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<string> _floatNames = new();
    private readonly List<float> _floats = new();

    public Material(string shader = "")
    {
        Shader = shader;
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material other)
    {
        Shader = other.Shader;
        Blend = other.Blend;
        Name = other.Name;
        _colorNames.AddRange(other._colorNames);
        _colors.AddRange(other._colors);
        _floatNames.AddRange(other._floatNames);
        _floats.AddRange(other._floats);
    }

    /// <summary>Name of the shader; empty for the plain textured one.</summary>
    public string Shader { get; set; }

    public string Name { get; set; } = "";

    public MaterialBlend Blend { get; set; } = MaterialBlend.Alpha;

    /// <summary>Bumped on every property change, so a back end can skip uploading unchanged values.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<string> ColorNames => _colorNames;
    public IReadOnlyList<string> FloatNames => _floatNames;

    public void SetColor(string name, Rgba color)
    {
        int i = _colorNames.IndexOf(name);
        if (i < 0) { _colorNames.Add(name); _colors.Add(color); }
        else _colors[i] = color;
        Version++;
    }

    /// <summary>The colour of that name; transparent black when it was never set.</summary>
    public Rgba GetColor(string name)
    {
        int i = _colorNames.IndexOf(name);
        return i < 0 ? Rgba.Clear : _colors[i];
    }

    public bool HasColor(string name) => _colorNames.IndexOf(name) >= 0;

    public Rgba ColorAt(int index) => _colors[index];

    public void SetFloat(string name, float value)
    {
        int i = _floatNames.IndexOf(name);
        if (i < 0) { _floatNames.Add(name); _floats.Add(value); }
        else _floats[i] = value;
        Version++;
    }

    public float GetFloat(string name)
    {
        int i = _floatNames.IndexOf(name);
        return i < 0 ? 0f : _floats[i];
    }

    public bool HasFloat(string name) => _floatNames.IndexOf(name) >= 0;

    public float FloatAt(int index) => _floats[index];

    public override string ToString() => Name.Length > 0 ? Name : $"material({Shader})";
}
