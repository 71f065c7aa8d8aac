/*
 * Turns a level's JSON solution file into a LevelSolution, or into one message that says what is
 * wrong. Load reads the text and hands it to Parse, which builds the JSON document and passes its
 * root to Read; Read calls ReadFailing for the losing sequences and leaves the clicks themselves
 * to InputScript. Bad content is returned as text and not thrown, and reading stops at the first
 * problem. Inner methods word the error from the field down, and Load or Parse puts the file name
 * in front. The class keeps no state between calls.
 */
using System.Globalization;
using System.Text.Json;
using Sendero.Platform.Scenes;

namespace Sendero.Headless;

/// <summary>
/// Reads a level's solution file, solutions/&lt;scene name&gt;.json beside the scene files:
/// {"scene", "idea", "solution": [clicks], "failing": [{"name", "clicks"}], "timeLimit"}, with clicks in the
/// input-script form. Every error names the file, the entry and the field.
/// </summary>
public static class SolutionFile
{
    public const string FolderName = "solutions";

    /// <summary>
    /// With these options a trailing comma as in [1, 2,] or a // comment is accepted; the parser's
    /// defaults raise a JsonException for both.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Load and Parse fill exactly one of the two: a null Error means Solution is set.
    /// </summary>
    public sealed record Result(LevelSolution? Solution, string? Error);

    /// <summary>Where the solution of a scene is kept, under the folder of the scene files.</summary>
    public static string PathFor(string scenesRoot, string sceneName) =>
        Path.Combine(scenesRoot, FolderName, sceneName + ".json");

    /// <summary>The scenes that have a solution file, in ordinal order.</summary>
    public static IReadOnlyList<string> ScenesWithSolutions(string scenesRoot)
    {
        var names = new List<string>();
        string folder = Path.Combine(scenesRoot, FolderName);
        // Enumerating a folder that does not exist throws, so a missing solutions folder counts as
        // having no solutions.
        if (!Directory.Exists(folder)) return names;
        foreach (string file in Directory.EnumerateFiles(folder, "*.json", SearchOption.TopDirectoryOnly))
            names.Add(Path.GetFileNameWithoutExtension(file));
        // The file system promises no order, so sorting is what makes the list the same on every
        // machine.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Reads one file; the scene it must name is the file's own name.</summary>
    public static Result Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A missing file or folder is an IOException too, so it ends here as an error result.
            return new Result(null, $"{path}: cannot be read: {ex.Message}");
        }
        return Parse(text, path, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Works on text alone: fileName only labels messages, while expectedScene must match "scene"
    /// exactly, including case.
    /// </summary>
    public static Result Parse(string json, string fileName, string expectedScene)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            return new Result(null, $"{fileName}: not valid JSON{where}.");
        }
        // Read holds on to elements of the document for its time checks, and these can be used
        // only until it is disposed.
        using (doc)
        {
            string? error = Read(doc.RootElement, expectedScene, out LevelSolution? solution);
            return error is null ? new Result(solution, null) : new Result(null, $"{fileName}: {error}");
        }
    }

    private static string? Read(JsonElement root, string expectedScene, out LevelSolution? solution)
    {
        // Set first so that every early return leaves null; the solution is built only after all
        // checks pass.
        solution = null;
        if (root.ValueKind != JsonValueKind.Object)
            return $"expected an object {{\"scene\": ..., \"idea\": ..., \"solution\": [...]}}, found {InputScript.Describe(root.ValueKind)}.";

        string? scene = null, idea = null;
        double timeLimit = LevelSolution.DefaultTimeLimit;
        JsonElement? solutionList = null;
        IReadOnlyList<ScriptedClick>? clicks = null;
        var failing = new List<FailingSequence>();
        // Runs parallel to failing: item i of both belongs to the same sequence, which lets the
        // time check below name the right one.
        var failingLists = new List<JsonElement>();

        // Fields may come in any order, so checks that need more than one of them wait until the
        // loop is done.
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "scene":
                    if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                        return $"\"scene\" must be the scene's name; found {InputScript.Show(p.Value)}.";
                    scene = p.Value.GetString()!;
                    if (scene != expectedScene)
                        return $"\"scene\" is \"{scene}\", but the file is named for \"{expectedScene}\".";
                    break;
                case "idea":
                    // The kind is tested first because GetString throws on a number or a list.
                    // Line breaks are looked for before trimming, so text that merely ends in one
                    // is refused too.
                    if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString())
                        || p.Value.GetString()!.IndexOfAny(new[] { '\n', '\r' }) >= 0)
                        return $"\"idea\" must be one line of text saying what the level is about; found {InputScript.Show(p.Value)}.";
                    idea = p.Value.GetString()!.Trim();
                    break;
                case "solution":
                    string? solutionError = InputScript.ReadClicks(p.Value, out clicks);
                    if (solutionError is not null) return $"\"solution\": {solutionError}";
                    // The raw list is kept because "timeLimit" may still follow, and the click
                    // times can be compared only with the final limit.
                    solutionList = p.Value;
                    break;
                case "failing":
                    string? failingError = ReadFailing(p.Value, failing, failingLists);
                    if (failingError is not null) return failingError;
                    break;
                case "timeLimit":
                    // Written as !(limit > 0), the test turns away 0, negative numbers and
                    // anything not comparable; a limit equal to MaxTimeLimit passes.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double limit)
                        || !(limit > 0) || limit > LevelSolution.MaxTimeLimit)
                        return $"\"timeLimit\" must be a number of seconds above 0 and at most {Seconds(LevelSolution.MaxTimeLimit)}; found {InputScript.Show(p.Value)}.";
                    timeLimit = limit;
                    break;
                default:
                    return $"unknown field \"{p.Name}\" (a solution file has \"scene\", \"idea\", \"solution\", \"failing\" and \"timeLimit\").";
            }
        }

        if (scene is null) return "\"scene\" is missing.";
        if (idea is null) return "\"idea\" is missing: say in one line what the level is about.";
        if (clicks is null || solutionList is null) return "\"solution\" is missing: the list of timed clicks that wins the level.";

        // Every click must come while the replay still runs.
        if (FirstAfter(solutionList.Value, timeLimit) is int late)
            return $"\"solution\": entry {late}: \"time\" is after the time limit of {Seconds(timeLimit)}.";
        for (int i = 0; i < failingLists.Count; i++)
            if (FirstAfter(failingLists[i], timeLimit) is int lateFailing)
                return $"{FailingPlace(i, failing[i].Name)}: \"clicks\": entry {lateFailing}: \"time\" is after the time limit of {Seconds(timeLimit)}.";

        solution = new LevelSolution(scene, idea, clicks, failing, timeLimit);
        return null;
    }

    /// <summary>
    /// Adds to both lists as it goes, so an error in entry 2 leaves entries 0 and 1 in them; Read
    /// then returns without building a solution.
    /// </summary>
    private static string? ReadFailing(JsonElement value, List<FailingSequence> into, List<JsonElement> lists)
    {
        if (value.ValueKind != JsonValueKind.Array)
            return $"\"failing\" must be a list of {{\"name\": ..., \"clicks\": [...]}}; found {InputScript.Describe(value.ValueKind)}.";
        int index = 0;
        foreach (JsonElement entry in value.EnumerateArray())
        {
            string place = $"\"failing\" entry {index}";
            if (entry.ValueKind != JsonValueKind.Object)
                return $"{place}: expected an object {{\"name\": ..., \"clicks\": [...]}}, found {InputScript.Describe(entry.ValueKind)}.";

            string? name = null;
            JsonElement? list = null;
            foreach (JsonProperty p in entry.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name":
                        if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                            return $"{place}: \"name\" must say what the sequence does wrong; found {InputScript.Show(p.Value)}.";
                        name = p.Value.GetString()!;
                        break;
                    case "clicks":
                        // Only stored here, so that errors in the clicks can quote the sequence's
                        // name even when "clicks" is written before "name".
                        list = p.Value;
                        break;
                    default:
                        return $"{place}: unknown field \"{p.Name}\" (a failing sequence has \"name\" and \"clicks\").";
                }
            }
            if (name is null) return $"{place}: \"name\" is missing.";
            // From here on messages carry the name as well, as in "failing" entry 1 ("too early").
            place = FailingPlace(index, name);
            for (int i = 0; i < into.Count; i++)
                if (into[i].Name == name) return $"{place}: the name is already used by \"failing\" entry {i}.";
            // A JSON null is still an element, so "clicks": null does not count as missing and
            // goes on to ReadClicks.
            if (list is null) return $"{place}: \"clicks\" is missing (an empty list [] means: click nothing).";
            string? error = InputScript.ReadClicks(list.Value, out IReadOnlyList<ScriptedClick>? clicks);
            if (error is not null) return $"{place}: \"clicks\": {error}";
            into.Add(new FailingSequence(name, clicks!));
            // Added right after the sequence and only once its clicks were read without error,
            // which keeps the lists in step and lets FirstAfter rely on valid times.
            lists.Add(list.Value);
            index++;
        }
        return null;
    }

    private static string FailingPlace(int index, string name) => $"\"failing\" entry {index} (\"{name}\")";

    // The list has been read already, so every entry has a valid time.
    private static int? FirstAfter(JsonElement list, double limit)
    {
        int index = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            // A click exactly at the limit is allowed: with a limit of 10, times 2, 10 and 12 give
            // index 2.
            if (entry.GetProperty("time").GetDouble() > limit) return index;
            index++;
        }
        return null;
    }

    /// <summary>
    /// At most three decimals and a point in every culture: 30 becomes "30 s" and 12.5 becomes
    /// "12.5 s".
    /// </summary>
    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture) + " s";
}
