using System.Globalization;
using System.Text.Json;
using Sendero.Platform;
using Sendero.Platform.Content;
using Sendero.Platform.Services;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// The best stars won on each level, kept in "stars.json" beside the progress file, which stays as it is.
/// The file is read at the first use in a run and written after each win that beats a level's best: to a
/// temporary file first, flushed, then moved over the old one, so a crash never leaves a cut file. A damaged
/// file is ignored with a warning, and the next win writes a sound one.
/// </summary>
public sealed class LevelStars
{
    internal const string FileName = "stars.json";
    private const string LevelsField = "levels";
    public const int Most = 3;

    // Far above forty levels' worth; a bigger file is not ours.
    internal const int MaxFileBytes = 64 * 1024;

    private static readonly Func<Engine, LevelStars> Create = static e => new LevelStars(e.Services.DataFolder.Path, e.Log);

    private readonly SortedDictionary<int, int> _best = new();
    private readonly Log _log;

    private LevelStars(string folder, Log log)
    {
        FilePath = Path.Combine(folder, FileName);
        _log = log;
        Load();
    }

    /// <summary>The stars of the game that engine runs.</summary>
    public static LevelStars Of(Engine engine) => engine.RunState(Create);

    internal string FilePath { get; }

    internal string TempFilePath => FilePath + ".tmp";

    /// <summary>The most stars a win of the level has earned; 0 when none is known.</summary>
    public int Best(int level) => _best.TryGetValue(level, out int stars) ? stars : 0;

    /// <summary>A win of the level earned these stars: kept, and saved, when they beat its best. False when
    /// the save failed (the stars are kept for this run all the same).</summary>
    public bool Record(int level, int stars)
    {
        stars = Math.Clamp(stars, 1, Most);
        if (level < 1 || stars <= Best(level)) return true;
        _best[level] = stars;
        return Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem = null;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaxFileBytes) problem = $"it is {info.Length} bytes; a stars file is at most {MaxFileBytes}";
            else Read(File.ReadAllText(FilePath), _best);
        }
        catch (ContentDataError ex)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ex.Message;
        }
        if (problem is null) return;
        _best.Clear();
        _log.Warning($"Stars file '{FilePath}' ignored: {problem}");
    }

    /// <summary>{"levels": {"1": 3, "2": 1}}: level numbers from 1, stars from 1 to 3. Any fault throws.</summary>
    internal static void Read(string json, IDictionary<int, int> into)
    {
        using JsonDocument doc = ContentJson.Parse(json);
        JsonElement root = ContentJson.RequireFile(doc.RootElement, LevelsField);
        JsonElement levels = ContentJson.RequireObject(ContentJson.Require(root, LevelsField), $"field \"{LevelsField}\"");
        foreach (JsonProperty entry in levels.EnumerateObject())
        {
            if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                throw new ContentDataError($"field \"{LevelsField}\": \"{entry.Name}\" is not a level number (1, 2, ...)");
            JsonElement value = entry.Value;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int stars))
                throw ContentJson.WrongType($"level {level}", "a whole number of stars", value);
            if (stars < 1 || stars > Most)
                throw ContentJson.OutOfRange($"level {level}", stars.ToString(CultureInfo.InvariantCulture), stars < 1 ? "at least 1" : $"at most {Most}");
            into[level] = stars;
        }
    }

    private bool Save()
    {
        string temp = TempFilePath;
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteStartObject(LevelsField);
                    foreach (KeyValuePair<int, int> level in _best)
                        writer.WriteNumber(level.Key.ToString(CultureInfo.InvariantCulture), level.Value);
                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                       or System.Security.SecurityException)
        {
            _log.Error($"Stars file '{FilePath}' not saved: {ex.Message}");
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The next save replaces it.
            }
            return false;
        }
    }
}
