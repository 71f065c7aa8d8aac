/*
 * Feeds the animation library broken JSON and checks what it reports and what it still keeps.
 * BrokenFiles pairs a file's text with a piece of the message expected for it, and one theory runs
 * through the pairs. The remaining tests show how far a fault reaches: a bad machine leaves its
 * neighbours usable, a machine name taken by an earlier file is refused, and a folder load logs a
 * bad file and carries on with the good one.
 */
using Sendero.Platform.Animation;
using Sendero.Platform.Services;

namespace Sendero.Tests.Animation;

public class AnimationLibraryTests
{
    /// <summary>
    /// A bare JSON member without outer braces or a trailing comma, so a row that adds another clip
    /// has to start its text with a comma, as the one with clip "B" does.
    /// </summary>
    private const string GoodClip = """ "A": { "duration": 1, "tracks": [ { "target": "Arm", "property": "x", "keys": [[0, 0], [1, 1]] } ] } """;

    /// <summary>
    /// Empty arguments give empty "clips" or "machines" objects. Inside this class the name hides
    /// System.IO.File, which is why the disk writes further down spell out the full name.
    /// </summary>
    private static string File(string clips, string machines) =>
        $$"""{ "clips": { {{clips}} }, "machines": { {{machines}} } }""";

    /// <summary>
    /// Each row breaks one rule. Messages lead from the file to the clip or machine, then to the
    /// track, event, state or transition, counted from 1, and a track without a target is called
    /// "self". For example, keys [[0, 0], [2, 1]] in a clip of 1 s put the second key past the end,
    /// so the fault names track 1, key 2 and the limit of 1. The expected text may be just a part
    /// of the message, so some rows leave out the file name or the ending.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{ \"clips\": ", "bad.json: not valid JSON" },
        { """{ "clip": {} }""", "bad.json: unknown field \"clip\"" },
        { File(""" "A": { "tracks": [] } """, ""), "bad.json: clip \"A\": field \"duration\" is missing" },
        { File(""" "A": { "duration": 0 } """, ""), "bad.json: clip \"A\": field \"duration\" is 0; it must be above 0" },
        { File(""" "A": { "duration": 1, "wrap": "bounce" } """, ""), "clip \"A\": field \"wrap\" must be one of hold, loop" },
        { File(""" "A": { "duration": 1, "tracks": [ { "target": "Arm", "property": "size", "keys": [[0, 1]] } ] } """, ""),
            "clip \"A\": track 1 (Arm size): field \"property\" must be one of" },
        { File(""" "A": { "duration": 1, "tracks": [ { "property": "x", "keys": [[0, 0], [2, 1]] } ] } """, ""),
            "clip \"A\": track 1 (self x): key 2 time is 2; it must be at most 1" },
        { File(""" "A": { "duration": 1, "tracks": [ { "property": "x", "keys": [[0.5, 0], [0.2, 1]] } ] } """, ""),
            "clip \"A\": track 1 (self x): key 2 time 0.2 comes before the key ahead of it" },
        { File(""" "A": { "duration": 1, "tracks": [ { "property": "color", "keys": [[0, "red"]] } ] } """, ""),
            "track 1 (self color): key 1 value must be a colour" },
        { File(""" "A": { "duration": 1, "tracks": [ { "property": "x", "keys": [[0, 1, "bouncy"]] } ] } """, ""),
            "track 1 (self x): key 1 interpolation must be one of linear, smooth, step" },
        { File(""" "A": { "duration": 1, "tracks": [ { "property": "active", "keys": [[0, false]] } ] } """, ""),
            "track 1 (self active): field \"target\": an \"active\" track cannot switch off the animated entity itself" },
        { File(""" "A": { "duration": 1, "wrap": "loop", "events": [ { "time": 1, "call": "Ping" } ] } """, ""),
            "clip \"A\": event 1: field \"time\" is 1, the end of a looping clip" },
        { File(""" "A": { "duration": 1, "events": [ { "time": 0.5, "call": "Ping", "int": 1, "float": 2 } ] } """, ""),
            "clip \"A\": event 1: fields \"int\" and \"float\": give one argument at most" },
        { File(GoodClip, """ "M": { "default": "Idle", "states": { "S": "A" } } """), "machine \"M\": field \"default\": no state \"Idle\"" },
        { File(GoodClip, """ "M": { "default": "S", "states": { "S": "B" } } """), "machine \"M\": state \"S\": field \"clip\": no clip \"B\" in this file" },
        { File(GoodClip + """, "B": { "duration": -1 } """, """ "M": { "default": "S", "states": { "S": "B" } } """),
            "machine \"M\": state \"S\": field \"clip\": clip \"B\" has errors" },
        { File(GoodClip, """ "M": { "default": "S", "states": { "S": "A" }, "transitions": [ { "from": "S", "to": "T", "trigger": "Go" } ] } """),
            "machine \"M\": transition 1: field \"to\": no state \"T\"" },
        { File(GoodClip, """ "M": { "default": "S", "states": { "S": "A" }, "transitions": [ { "from": "*", "to": "S" } ] } """),
            "machine \"M\": transition 1: needs a \"trigger\", \"flags\" or \"afterClip\"" },
        { File(GoodClip, """ "M": { "default": "S", "states": { "S": "A" }, "transitions": [ { "from": "S", "to": "S", "flags": { "Walk": 1 } } ] } """),
            "machine \"M\": transition 1: field \"flags\": flag \"Walk\" must be true or false" },
        { """{ "parts": ["Leg"], "clips": { """ + GoodClip + """ } }""",
            "clip \"A\": track 1 (Arm x): field \"target\": \"Arm\" is not among the file's \"parts\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void FaultsNameTheFileTheItemAndTheField(string json, string expected)
    {
        // A new library for each row keeps the faults of one from satisfying another.
        var library = new AnimationLibrary();
        library.AddFile("bad.json", json);
        // One matching error is enough; a row may cause further faults without failing.
        Assert.Contains(library.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AFaultyMachineIsLeftOutAndTheRestLoads()
    {
        var library = new AnimationLibrary();
        // Both machines share a file with a sound clip, and only the second names a clip that does
        // not exist.
        library.AddFile("a.json", File(GoodClip, """
            "Good": { "default": "S", "states": { "S": "A" } },
            "Bad": { "default": "S", "states": { "S": "Missing" } }
            """));
        Assert.True(library.Has("Good"));
        Assert.False(library.Has("Bad"));
        // Exactly one fault: leaving the machine out must not cause follow-on errors.
        Assert.Single(library.Errors);
    }

    [Fact]
    public void AMachineNameIsTheWholeGames()
    {
        var library = new AnimationLibrary();
        library.AddFile("a.json", File(GoodClip, """ "M": { "default": "S", "states": { "S": "A" } } """));
        // Order matters here: the file added first keeps the name, and the fault is charged to the
        // second.
        library.AddFile("b.json", File(GoodClip, """ "M": { "default": "S", "states": { "S": "A" } } """));
        // Comparing the whole list also shows that clip "A" may appear in both files, since clip
        // names belong to their file and machine names do not.
        Assert.Equal(new[] { "b.json: machine \"M\": already defined in a.json" }, library.Errors);
    }

    [Fact]
    public void LoadReadsAFolderAndLogsItsFaults()
    {
        // A fresh folder with a unique name, so test runs side by side do not read each other's
        // files.
        string dir = Directory.CreateTempSubdirectory("sendero-anim").FullName;
        try
        {
            System.IO.File.WriteAllText(Path.Combine(dir, "one.json"), File(GoodClip, """ "M": { "default": "S", "states": { "S": "A" } } """));
            // Cut off and unquoted, so it cannot be parsed, while one.json must still load.
            System.IO.File.WriteAllText(Path.Combine(dir, "two.json"), "{ nope");
            var log = new Log();
            var library = AnimationLibrary.Load(dir, log);
            Assert.True(library.Has("M"));
            // The log line is the library's own message behind a prefix. Only its start is
            // compared, which leaves the parser's details open.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Animation data: two.json: not valid JSON", StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
