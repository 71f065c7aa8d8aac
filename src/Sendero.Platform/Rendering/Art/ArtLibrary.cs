using System.Security.Cryptography;
using System.Text;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Platform.Rendering;

/// <summary>
/// Every art sprite by name, read from the *.json files of the art folder (in name order, so a clash is
/// always reported against the same file). Faulty sprites are left out and reported; the rest load.
/// </summary>
public sealed class ArtLibrary : IContentLookup
{
    public static readonly ArtLibrary Empty = Parse(Array.Empty<(string, string)>());

    private readonly Dictionary<string, ArtSprite> _sprites;

    private ArtLibrary(Dictionary<string, ArtSprite> sprites, IReadOnlyList<string> errors, string contentKey)
    {
        _sprites = sprites;
        Errors = errors;
        ContentKey = contentKey;
    }

    /// <summary>A hash of the files the library was read from, names and texts in the order read: the same files
    /// give the same key, any change to one a different key (what rasterised art kept on disk is checked against).</summary>
    public string ContentKey { get; }

    /// <summary>What was wrong with the files, one line per fault, each naming file, sprite and field.</summary>
    public IReadOnlyList<string> Errors { get; }

    public int Count => _sprites.Count;
    public IEnumerable<string> Names => _sprites.Keys;
    public IEnumerable<ArtSprite> Sprites => _sprites.Values;

    public bool Has(string name) => _sprites.ContainsKey(name);

    public bool Has(ContentKind kind, string name) => kind == ContentKind.Art && Has(name);

    public bool TryGet(string name, out ArtSprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public ArtSprite? Get(string name) => _sprites.TryGetValue(name, out ArtSprite? s) ? s : null;

    /// <summary>Reads every *.json file of the folder; faults go to the log as errors.</summary>
    public static ArtLibrary Load(string artFolder, Log log)
    {
        var readErrors = new List<string>();
        var files = ContentFiles.ReadAll(artFolder, "art", readErrors);
        ArtLibrary library = Parse(files, readErrors);
        for (int i = 0; i < library.Errors.Count; i++) log.Error("Art: " + library.Errors[i]);
        return library;
    }

    /// <summary>Builds a library from (file name, text) pairs, in the order given.</summary>
    public static ArtLibrary Parse(IEnumerable<(string FileName, string Json)> files) => Parse(files, new List<string>());

    private static ArtLibrary Parse(IEnumerable<(string FileName, string Json)> files, List<string> errors)
    {
        var sprites = new Dictionary<string, ArtSprite>(StringComparer.Ordinal);
        var parsed = new List<ArtSprite>();
        using var key = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (fileName, json) in files)
        {
            AppendToKey(key, fileName);
            AppendToKey(key, json);
            parsed.Clear();
            ArtFileParser.Parse(fileName, json, parsed, errors);
            foreach (ArtSprite s in parsed)
            {
                if (sprites.TryGetValue(s.Name, out ArtSprite? first))
                    errors.Add($"{fileName}: sprite \"{s.Name}\" is already defined in {first.File}; this one is left out.");
                else
                    sprites.Add(s.Name, s);
            }
        }
        return new ArtLibrary(sprites, errors, Convert.ToHexString(key.GetHashAndReset()));
    }

    // Each text with its length in front, so no two lists of files run together into the same bytes.
    private static void AppendToKey(IncrementalHash key, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        key.AppendData(BitConverter.GetBytes(bytes.Length));
        key.AppendData(bytes);
    }
}
