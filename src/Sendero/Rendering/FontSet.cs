using Raylib_cs;
using Sendero.Platform.Content;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// The game's font, bold and regular, baked at a few sizes; text picks the nearest size at or above what it
/// asks for, so it is only ever scaled down. Each size is baked the first time text asks for it, so sizes no
/// screen uses cost neither start-up time nor memory. Raylib's built-in font stands in when the files are missing.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string RegularFile = "DejaVuSans.ttf";

    private static readonly int[] Sizes = { 20, 32, 48, 72, 108 };

    private readonly Face _bold;
    private readonly Face _regular;
    private readonly int[] _codepoints = Codepoints();
    private readonly Log _log;

    public FontSet(string fontsFolder, Log log)
    {
        _log = log;
        _bold = new Face(Path.Combine(fontsFolder, BoldFile));
        _regular = new Face(Path.Combine(fontsFolder, RegularFile));
        if (!_bold.Exists && !_regular.Exists) log.Warning($"Fonts: none found in \"{fontsFolder}\"; using the built-in font.");
    }

    /// <summary>The font to draw text of that pixel size with.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        Face face = bold ? (_bold.Usable ? _bold : _regular) : (_regular.Usable ? _regular : _bold);
        if (!face.Usable) return Raylib.GetFontDefault();
        int size = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] < pixelSize) continue;
            size = i;
            break;
        }
        return face.At(size, _codepoints, _log) ?? Raylib.GetFontDefault();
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
        _bold.Dispose();
        _regular.Dispose();
    }

    /// <summary>One font file and the sizes baked from it so far; the file is read, within its size limit, when
    /// the first size is baked.</summary>
    private sealed class Face(string path) : IDisposable
    {
        private readonly Font?[] _baked = new Font?[Sizes.Length];
        private byte[]? _data;
        private bool _failed;

        public bool Exists { get; } = File.Exists(path);

        public bool Usable => Exists && !_failed;

        public Font? At(int index, int[] codepoints, Log log)
        {
            if (_baked[index] is Font baked) return baked;
            if (!Usable) return null;
            if (_data is null)
            {
                try
                {
                    _data = BoundedFile.ReadBytes(path, ReadLimits.Font);
                }
                catch (FileReadError ex)
                {
                    log.Warning($"Fonts: \"{path}\" {ex.Message}.");
                    _failed = true;
                    return null;
                }
            }
            Font font = Raylib.LoadFontFromMemory(Path.GetExtension(path), _data, Sizes[index], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font))
            {
                log.Warning($"Fonts: \"{path}\" could not be loaded.");
                _failed = true;
                return null;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _baked[index] = font;
            return font;
        }

        public void Dispose()
        {
            for (int i = 0; i < _baked.Length; i++)
                if (_baked[i] is Font font) Raylib.UnloadFont(font);
            Array.Clear(_baked);
        }
    }
}
