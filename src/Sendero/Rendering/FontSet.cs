using Raylib_cs;
using Sendero.Platform.Content;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// The game's font, bold and regular, baked at a few sizes; text picks the nearest size at or above what it
/// asks for, so it is only ever scaled down. Raylib's built-in font stands in when the files are missing.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string RegularFile = "DejaVuSans.ttf";

    private static readonly int[] Sizes = { 20, 32, 48, 72, 108 };

    private readonly Font[] _bold;
    private readonly Font[] _regular;
    private readonly bool _loaded;

    public FontSet(string fontsFolder, Log log)
    {
        int[] codepoints = Codepoints();
        _bold = LoadAll(Path.Combine(fontsFolder, BoldFile), codepoints, log);
        _regular = LoadAll(Path.Combine(fontsFolder, RegularFile), codepoints, log);
        _loaded = _bold.Length > 0 || _regular.Length > 0;
        if (_bold.Length == 0) _bold = _regular;
        if (_regular.Length == 0) _regular = _bold;
        if (!_loaded) log.Warning($"Fonts: none found in \"{fontsFolder}\"; using the built-in font.");
    }

    /// <summary>The font to draw text of that pixel size with.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        if (!_loaded) return Raylib.GetFontDefault();
        Font[] set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) return set[i];
        return set[^1];
    }

    private static Font[] LoadAll(string path, int[] codepoints, Log log)
    {
        if (!File.Exists(path)) return Array.Empty<Font>();
        byte[] data;
        try
        {
            data = BoundedFile.ReadBytes(path, ReadLimits.Font);
        }
        catch (FileReadError ex)
        {
            log.Warning($"Fonts: \"{path}\" {ex.Message}.");
            return Array.Empty<Font>();
        }
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            fonts[i] = Raylib.LoadFontFromMemory(Path.GetExtension(path), data, Sizes[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(fonts[i]))
            {
                log.Warning($"Fonts: \"{path}\" could not be loaded.");
                for (int j = 0; j < i; j++) Raylib.UnloadFont(fonts[j]);
                return Array.Empty<Font>();
            }
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        return fonts;
    }

    // Latin-1 covers Spanish and the other western languages; a few typographic marks on top.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2606 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (Font f in _bold.Concat(_regular).Distinct()) Raylib.UnloadFont(f);
    }
}
