/*
 * Checks how help taken lowers the stars of a win, and how the stars file keeps, rejects and saves
 * each level's best. The first part drives LevelAssists alone with small scripts of steps. The
 * rest opens LevelStars through an engine on a temporary folder, and opens a second engine on the
 * same folder to see what reached the disk. Log lines are part of what is checked: a damaged file
 * gives one warning, a failed save one error.
 */
using Sendero.Game.LevelEnd;
using Sendero.Platform;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.LevelEnd;

/// <summary>The stars a win earns from the help taken, and the stars file that keeps each level's best.</summary>
public sealed class StarsTests : IDisposable
{
    /// <summary>
    /// Only a unique path, nothing is created here: one test makes the folder itself and another
    /// puts a file in its place.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sendero-stars-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made throws DirectoryNotFoundException, which is an IOException,
        // so cleaning up does not fail such a test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string StarsPath => Path.Combine(_folder, LevelStars.FileName);

    /// <summary>
    /// Each call gives a fresh engine on the same folder, which stands for the next run of the
    /// game: what it knows of earlier wins comes from the file.
    /// </summary>
    private Engine NewEngine() => new(AppServices.ForTests(_folder), new CodeSceneSource());

    // Each step: "enter SCENE", "hint SCENE", "skip SCENE" or "win" (the win counted, help forgotten).
    public static TheoryData<string, string[], int> Plays => new()
    {
        { "no help", new[] { "enter Nivel 4" }, 3 },
        { "a hint", new[] { "enter Nivel 4", "hint Nivel 4" }, 2 },
        { "a skip", new[] { "enter Nivel 4", "skip Nivel 4" }, 1 },
        { "a hint, then a skip", new[] { "enter Nivel 4", "hint Nivel 4", "skip Nivel 4" }, 1 },
        { "a hint, then the level restarted", new[] { "enter Nivel 4", "hint Nivel 4", "enter Nivel 4" }, 2 },
        { "a hint, the menu, the level again", new[] { "enter Nivel 4", "hint Nivel 4", "enter Menu", "enter Nivel 4" }, 3 },
        { "a skip on the level before", new[] { "enter Nivel 3", "skip Nivel 3", "enter Nivel 4" }, 3 },
        { "a skip, the win, a replay", new[] { "enter Nivel 4", "skip Nivel 4", "win", "enter Nivel 4" }, 3 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void AWinEarnsThreeStarsWithoutHelpTwoAfterAHintOneAfterASkip(string play, string[] steps, int stars)
    {
        var assists = new LevelAssists();
        foreach (string step in steps)
        {
            // The limit of 2 keeps the space inside a scene name: "hint Nivel 4" becomes "hint"
            // and "Nivel 4". "win" gives a single part, so its case must not read parts[1].
            string[] parts = step.Split(' ', 2);
            switch (parts[0])
            {
                case "enter": assists.Enter(parts[1]); break;
                case "hint": assists.Take(parts[1], Assist.Hint); break;
                case "skip": assists.Take(parts[1], Assist.Skip); break;
                case "win": assists.Forget(); break;
            }
        }
        // The stars are asked for Nivel 4 whatever the steps visited. Entering the same level
        // again keeps its hint (2 stars), but going through Menu first drops it (3 stars).
        Assert.True(stars == assists.StarsFor("Nivel 4"), $"{play}: {assists.StarsFor("Nivel 4")} stars");
    }

    [Fact]
    public void EachLevelKeepsItsBestAcrossRuns()
    {
        LevelStars first = LevelStars.Of(NewEngine());
        // A level without a record reads as 0, which a recorded win cannot be, since the file
        // accepts 1 to 3.
        Assert.Equal(0, first.Best(2));
        Assert.True(first.Record(2, 1));
        Assert.True(first.Record(2, 3));
        // A worse result still returns true though the best stays 3: the return value tells
        // whether the stars were saved, not whether they improved.
        Assert.True(first.Record(2, 2));
        Assert.True(first.Record(7, 2));

        LevelStars next = LevelStars.Of(NewEngine());
        Assert.Equal(3, next.Best(2));
        Assert.Equal(2, next.Best(7));
        Assert.Equal(0, next.Best(3));
        // No temporary file may stay beside the stars file after the saves.
        Assert.False(File.Exists(StarsPath + ".tmp"));
    }

    /// <summary>
    /// Each row holds a name for the failure message, the file's text and a part of the expected
    /// warning. The last row is padded with MaxFileBytes spaces, so its size alone puts it over the
    /// limit.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "cut short", "{\"levels\": {\"1\": 3", "not valid JSON" },
        { "not an object", "[1, 2]", "the file must be an object" },
        { "an unknown field", "{\"levels\": {}, \"coins\": 4}", "unknown field \"coins\"" },
        { "no levels", "{}", "field \"levels\" is missing" },
        { "levels not an object", "{\"levels\": [3, 2]}", "field \"levels\" must be an object" },
        { "a level that is no number", "{\"levels\": {\"one\": 3}}", "\"one\" is not a level number" },
        { "level 0", "{\"levels\": {\"0\": 3}}", "\"0\" is not a level number" },
        { "four stars", "{\"levels\": {\"2\": 4}}", "level 2 is 4; it must be at most 3" },
        { "no stars", "{\"levels\": {\"2\": 0}}", "level 2 is 0; it must be at least 1" },
        { "half a star", "{\"levels\": {\"2\": 2.5}}", "level 2 must be a whole number of stars, not 2.5" },
        { "far too big", "{\"levels\": {}}" + new string(' ', LevelStars.MaxFileBytes), "a stars file is at most" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsIgnoredWithAWarningAndTheNextWinWritesASoundOne(string damage, string text, string problem)
    {
        // The folder must exist before the file can be written. The replacement below turns
        // {"levels": {"2": 4}} into {"levels": {"5": 3, "2": 4}}, and leaves rows without that
        // opening as they are. With an empty object it leaves a trailing comma, so the
        // unknown-field row also needs the reader to accept one.
        Directory.CreateDirectory(_folder);
        // A sound entry before the fault is not taken either: the whole file is ignored.
        File.WriteAllText(StarsPath, text.Replace("{\"levels\": {", "{\"levels\": {\"5\": 3, "));
        Engine engine = NewEngine();

        LevelStars stars = LevelStars.Of(engine);

        Assert.Equal(0, stars.Best(5));
        // Exactly one line is allowed, so the fault is reported once and no second message follows
        // it.
        LogLine warning = Assert.Single(engine.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Stars file '{StarsPath}' ignored: ", warning.Text);
        Assert.True(warning.Text.Contains(problem), $"{damage}: {warning.Text}");

        // The save has to replace the damaged file, which the new engine on the next line proves
        // by reading it back.
        Assert.True(stars.Record(1, 2));
        Assert.Equal(2, LevelStars.Of(NewEngine()).Best(1));
    }

    [Fact]
    public void AFailedSaveIsAnErrorAndTheStarsStayForTheRun()
    {
        // The data folder's place is taken by a file: nothing can be written there.
        File.WriteAllText(_folder, "in the way");
        try
        {
            Engine engine = NewEngine();
            LevelStars stars = LevelStars.Of(engine);

            // False reports the failed write, yet the best is already kept in memory, as the next
            // check shows.
            Assert.False(stars.Record(3, 3));

            Assert.Equal(3, stars.Best(3));
            LogLine error = Assert.Single(engine.Log.Lines);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.StartsWith($"Stars file '{StarsPath}' not saved: ", error.Text);
        }
        finally
        {
            // Dispose deletes a directory and swallows the error it gets for a plain file, so this
            // test must remove its file itself.
            File.Delete(_folder);
        }
    }
}
