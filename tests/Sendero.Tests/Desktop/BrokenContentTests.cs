/*
 * Copies the shipped scenes folder to a temporary place, overwrites one file with broken text and
 * runs the program on the copy through ProgramRun. The tests then look at the exit code and the
 * printed lines, so they cover the way from loading the content to the end of the process. The
 * shipped files are only read.
 */
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Desktop;

/// <summary>The program with a file every scene needs broken: it says which file and what is wrong, and a
/// headless run fails instead of running on nothing.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _top = Directory.CreateTempSubdirectory("sendero-broken-content").FullName;

    public void Dispose() => Directory.Delete(_top, recursive: true);

    /// <summary>
    /// Returns the folder to pass as --content. File.Copy does not overwrite, so a second call in
    /// the same test would throw.
    /// </summary>
    private string ContentWith(string file, string text)
    {
        string content = Path.Combine(_top, "scenes");
        string real = RepositoryScenesTests.ScenesFolder();
        foreach (string path in Directory.EnumerateFiles(real, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(content, Path.GetRelativePath(real, path));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(path, copy);
        }
        // This must follow the copying: the target's folder exists by then, and the broken text
        // replaces the good copy.
        File.WriteAllText(Path.Combine(content, file), text);
        return content;
    }

    /// <summary>
    /// Each row is a file, its new text and a part of the message. The rows cover an unknown
    /// component, JSON that breaks off, and valid JSON holding the wrong kind of value.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "Menu.json", """{ "scene": "Menu", "entities": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""",
            "scenes/Menu.json: entity \"X\": unknown component type \"Nope\"" },
        { "Menu.json", "{ \"scene\": ", "scenes/Menu.json: not valid JSON (line 1" },
        { "layers.json", """{ "layers": { "3": 7 } }""", "layers.json: layer \"3\": the name must be a text, not 7" },
        { "sorting-layers.json", """{ "layers": "Default" }""", "sorting-layers.json: field \"layers\" must be a list of names" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AHeadlessRunNamesTheBrokenFileAndFails(string file, string text, string expected)
    {
        string content = ContentWith(file, text);

        ProgramRun.Result run = ProgramRun.Game("--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(_top, "data"));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("Sendero: ") && l.Contains(expected));
        // The "Headless run:" line would mean that the run had gone ahead despite the error.
        Assert.DoesNotContain(run.OutputLines, l => l.StartsWith("Headless run:"));
    }

    [Fact]
    public void AReplayWithABrokenLayerTableFailsEvenWhereTheLevelCouldBeWon()
    {
        // Stand-in sorting layers still let the level play to its flag, drawn in the wrong order.
        string content = ContentWith("sorting-layers.json", """{ "layers": "Default" }""");

        // Winning the level must not hide the content error, so the exit code is 1 however the
        // replay ends.
        ProgramRun.Result run = ProgramRun.Game("--autoplay", "Nivel 1", "--content", content);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("Sendero: ") && l.Contains("sorting-layers.json: field \"layers\" must be a list of names"));
    }
}
