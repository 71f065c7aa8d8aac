using System.Numerics;
using Raylib_cs;
using Sendero.Platform.Content;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;
using Material = Sendero.Platform.Rendering.Material;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// Fragment shaders by name: "" is raylib's plain one, <see cref="FourTapAverage"/> is built in, any other name
/// is read from shaders/NAME.fs under the scenes folder the first time it is asked for. A material's colour
/// and float properties become uniforms of the same name; a four-tap blit also sets <c>tapOffsets</c>
/// (vec2[4], texture coordinates) and <c>texelSize</c> (vec2).
/// </summary>
internal sealed class ShaderSet : IDisposable
{
    public const string FourTapAverage = "FourTapAverage";

    private const string FourTapAverageSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 tapOffsets[4];
        out vec4 finalColor;
        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord + tapOffsets[0])
                     + texture(texture0, fragTexCoord + tapOffsets[1])
                     + texture(texture0, fragTexCoord + tapOffsets[2])
                     + texture(texture0, fragTexCoord + tapOffsets[3]);
            finalColor = sum * 0.25 * colDiffuse * fragColor;
        }
        """;

    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint Shader, string Name), int> _locations = new();
    private readonly HashSet<string> _keepTransparency = new(StringComparer.Ordinal) { "", FourTapAverage };
    private readonly Vector2[] _taps = new Vector2[4];

    public ShaderSet(string shadersFolder, Log log)
    {
        _folder = shadersFolder;
        _log = log;
    }

    /// <summary>A shader file says, with this line, that it draws full transparency wherever every sample it
    /// takes is fully transparent; blits through it can then skip the parts of a picture with nothing in them.</summary>
    public const string KeepsTransparencyLine = "// Transparent in, transparent out.";

    public bool Supports(string name) => name.Length == 0 || Get(name) is not null;

    /// <summary>Whether the shader writes full transparency where all its samples are (the plain copy and the
    /// four-tap average do; a file says so with <see cref="KeepsTransparencyLine"/>).</summary>
    public bool KeepsTransparency(string name)
    {
        Get(name);
        return _keepTransparency.Contains(name);
    }

    /// <summary>The shader of that name; null for the plain one or one that failed (reported once).</summary>
    public Shader? Get(string name)
    {
        if (name.Length == 0) return null;
        if (_shaders.TryGetValue(name, out Shader? cached)) return cached;
        Shader? loaded = Load(name);
        _shaders[name] = loaded;
        return loaded;
    }

    private Shader? Load(string name)
    {
        string source;
        if (name == FourTapAverage) source = FourTapAverageSource;
        else
        {
            string path = Path.Combine(_folder, name + ".fs");
            if (!File.Exists(path))
            {
                _log.Error($"Shader \"{name}\": no file {path}.");
                return null;
            }
            try
            {
                source = BoundedFile.ReadText(path, ReadLimits.ContentFile);
            }
            catch (FileReadError ex)
            {
                _log.Error($"Shader \"{name}\": {path}: {ex.Message}.");
                return null;
            }
        }
        if (source.Contains(KeepsTransparencyLine, StringComparison.Ordinal)) _keepTransparency.Add(name);
        Shader shader = Raylib.LoadShaderFromMemory(null, source);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Error($"Shader \"{name}\" did not compile; see the raylib lines above.");
            return null;
        }
        return shader;
    }

    /// <summary>Uploads the material's properties to its shader (call inside BeginShaderMode).</summary>
    public void Apply(Shader shader, Material material)
    {
        var colours = material.ColorNames;
        for (int i = 0; i < colours.Count; i++)
        {
            int loc = Location(shader, colours[i]);
            if (loc < 0) continue;
            Rgba c = material.ColorAt(i);
            Raylib.SetShaderValue(shader, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        }
        var floats = material.FloatNames;
        for (int i = 0; i < floats.Count; i++)
        {
            int loc = Location(shader, floats[i]);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, material.FloatAt(i), ShaderUniformDataType.Float);
        }
    }

    public void ApplyTaps(Shader shader, Vector2 texel, Vector2 o0, Vector2 o1, Vector2 o2, Vector2 o3)
    {
        // Offsets come in source pixels, y down; the texture's v runs up.
        _taps[0] = new Vector2(o0.X * texel.X, -o0.Y * texel.Y);
        _taps[1] = new Vector2(o1.X * texel.X, -o1.Y * texel.Y);
        _taps[2] = new Vector2(o2.X * texel.X, -o2.Y * texel.Y);
        _taps[3] = new Vector2(o3.X * texel.X, -o3.Y * texel.Y);
        int loc = Location(shader, "tapOffsets");
        if (loc >= 0) Raylib.SetShaderValueV(shader, loc, _taps, ShaderUniformDataType.Vec2, 4);
        loc = Location(shader, "texelSize");
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, texel, ShaderUniformDataType.Vec2);
    }

    private int Location(Shader shader, string name)
    {
        if (_locations.TryGetValue((shader.Id, name), out int loc)) return loc;
        loc = Raylib.GetShaderLocation(shader, name);
        _locations[(shader.Id, name)] = loc;
        return loc;
    }

    public void Dispose()
    {
        foreach (Shader? s in _shaders.Values)
            if (s is Shader shader) Raylib.UnloadShader(shader);
        _shaders.Clear();
    }
}
