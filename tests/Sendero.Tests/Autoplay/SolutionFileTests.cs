/*
 * Checks how a solution file's JSON becomes a LevelSolution, and which error comes back when it
 * cannot. All but one test hand text to the Parse helper, which supplies the file label and the
 * scene name the text must agree with; the other writes a real file to a temporary folder and goes
 * through Load. A result holds a Solution with no Error, or an Error with no Solution, so tests of
 * good text take Solution straight away and tests of broken text read Error. Some tests go on to
 * ask the parsed solution about its rooms, timing window or failing sequences.
 */
using Sendero.Headless;
using Sendero.Platform.Scripts;

namespace Sendero.Tests.Autoplay;

/// <summary>
/// The tests share no state beyond the constant label, so they can run in any order.
/// </summary>
public class SolutionFileTests
{
    /// <summary>
    /// No file is opened under this path; it is the label that error messages must start with.
    /// Inside this class the name hides System.IO.File, which is why the test that writes to disk
    /// spells that out in full.
    /// </summary>
    private const string File = "solutions/Nivel 3.json";

    /// <summary>
    /// The third argument is the scene the file is named for, so good text in these tests has to
    /// say "Nivel 3" as its scene.
    /// </summary>
    private static SolutionFile.Result Parse(string json) => SolutionFile.Parse(json, File, "Nivel 3");

    [Fact]
    public void ReadsAWholeFile()
    {
        // The clicks are listed out of time order on purpose, and the idea has spaces at both
        // ends, so the asserts below can tell tidied values from raw ones.
        SolutionFile.Result result = Parse("""
            {
              "scene": "Nivel 3",
              "idea": "  Two pins: the top one first.  ",
              "solution": [ {"time": 4, "entity": "Llave 2"}, {"time": 1.5, "world": [0, 2]} ],
              // a comment, and trailing commas, are forgiven
              "failing": [
                { "name": "pulls the bottom pin first", "clicks": [ {"time": 1, "screen": [270, 700]} ] },
                { "name": "does nothing", "clicks": [] },
              ],
              "timeLimit": 20,
            }
            """);
        Assert.Null(result.Error);
        LevelSolution s = result.Solution!;
        Assert.Equal("Nivel 3", s.Scene);
        Assert.Equal("Two pins: the top one first.", s.Idea);
        // Clicks come back sorted by time, 1.5 s before 4 s, whatever order the file has them in.
        // Code that walks the solution step by step counts on this.
        Assert.Equal(new[] { ScriptedClick.AtWorld(1.5, 0, 2), ScriptedClick.OnEntity(4, "Llave 2") }, s.Solution);
        Assert.Equal(20, s.TimeLimit);
        Assert.Equal(2, s.Failing.Count);
        Assert.Equal(new[] { ScriptedClick.AtScreen(1, 270, 700) }, s.Failing[0].Clicks);
        // An empty click list is valid for a failing sequence: doing nothing is a way to lose that
        // can be replayed.
        Assert.Empty(s.Failing[1].Clicks);
    }

    [Fact]
    public void AcceptedOrdersAndATimingWindowAreRead()
    {
        // An accepted order may pull a pin that the solution leaves alone: "Llave 3" is in the
        // second order but in no click.
        LevelSolution s = Parse("""
            {"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "Llave 1"}, {"time": 3, "entity": "Llave 2"}],
             "accepted": [["Llave 2", "Llave 1"], ["Llave 1", "Llave 3", "Llave 2"]], "timingWindow": 0.4}
            """).Solution!;
        Assert.Equal(new[] { new[] { "Llave 2", "Llave 1" }, new[] { "Llave 1", "Llave 3", "Llave 2" } }, s.Accepted);
        Assert.Equal(0.4, s.TimingWindow);
        // Window is the value in force: the file's own timingWindow when it has one, otherwise the
        // ClickWindow that every level gets, as the plain file below shows.
        Assert.Equal(0.4, s.Window);

        LevelSolution plain = Parse("""{"scene": "Nivel 3", "idea": "x", "solution": []}""").Solution!;
        Assert.Empty(plain.Accepted);
        // A window left out stays null rather than taking the default, so a reader can still tell
        // that the file set none.
        Assert.Null(plain.TimingWindow);
        Assert.Equal(LevelSolution.ClickWindow, plain.Window);
    }

    [Fact]
    public void ARunsRoomsAreReadAndSayWhichRoomEachPinIsIn()
    {
        // The accepted order names pins of the first room alone. With rooms given, an accepted
        // order is another way through one room, not through the whole run.
        LevelSolution s = Parse("""
            {"scene": "Nivel 3", "idea": "x",
             "solution": [{"time": 1, "entity": "Llave 2"}, {"time": 2, "entity": "Llave 1"}, {"time": 9, "entity": "Llave 3"}],
             "accepted": [["Llave 1", "Llave 2"]], "rooms": [["Llave 1", "Llave 2"], ["Llave 3", "Llave 4"]]}
            """).Solution!;
        Assert.Equal(new[] { new[] { "Llave 1", "Llave 2" }, new[] { "Llave 3", "Llave 4" } }, s.Rooms);
        // RoomOf counts rooms from 0 and gives -1 for a pin in no room, here "Llave 5". "Llave 4"
        // has a room although no click pulls it, so a room may list pins the solution does not
        // use.
        Assert.Equal(new[] { 0, 0, 1, 1, -1 }, new[] { "Llave 1", "Llave 2", "Llave 3", "Llave 4", "Llave 5" }.Select(s.RoomOf));
        // Without "rooms" the list is empty, not null, and callers can test its Count to tell a
        // plain level from a run.
        Assert.Empty(Parse("""{"scene": "Nivel 3", "idea": "x", "solution": []}""").Solution!.Rooms);
    }

    [Fact]
    public void FailingAndTheTimeLimitMayBeLeftOut()
    {
        // Only the scene, the idea and the solution are required, and the solution may be an empty
        // list.
        LevelSolution s = Parse("""{"scene": "Nivel 3", "idea": "One pin.", "solution": []}""").Solution!;
        Assert.Empty(s.Failing);
        Assert.Empty(s.Solution);
        // The default limit also bounds the click times: in the broken files below, a click at 31
        // s is refused against a limit of 30 s that the file never states.
        Assert.Equal(LevelSolution.DefaultTimeLimit, s.TimeLimit);
    }

    /// <summary>
    /// Each case breaks one rule and gives part of the message expected. Entries are counted from 0
    /// but rooms from 1, so "entry 1 (room 2)" is one and the same place. Limits are tested at
    /// their edges: timeLimit must be above 0 and at most 600, timingWindow above 0 and below 1.
    /// The solution's own order is the order by time: with B at 2 s and A at 1 s it is A, B, so the
    /// accepted order ["A", "B"] is refused as a repeat although the file lists B first.
    /// </summary>
    [Theory]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [""", "not valid JSON (line 1, position ")]
    [InlineData("""[{"time": 1, "entity": "Llave"}]""", "expected an object {\"scene\"")]
    [InlineData("""{"idea": "x", "solution": []}""", "\"scene\" is missing")]
    [InlineData("""{"scene": "Nivel 4", "idea": "x", "solution": []}""", "\"scene\" is \"Nivel 4\", but the file is named for \"Nivel 3\"")]
    [InlineData("""{"scene": 3, "idea": "x", "solution": []}""", "\"scene\" must be the scene's name; found 3")]
    [InlineData("""{"scene": "Nivel 3", "solution": []}""", "\"idea\" is missing")]
    [InlineData("""{"scene": "Nivel 3", "idea": "two\nlines", "solution": []}""", "\"idea\" must be one line of text")]
    [InlineData("""{"scene": "Nivel 3", "idea": " ", "solution": []}""", "\"idea\" must be one line of text")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x"}""", "\"solution\" is missing")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": {"time": 1}}""", "\"solution\": expected a list of clicks")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}, {"entity": "B"}]}""", "\"solution\": entry 1: \"time\" is missing")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "world": [0]}]}""", "\"solution\": entry 0: \"world\" must be a point [x, y]")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A", "button": 2}]}""", "\"solution\": entry 0: unknown field \"button\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 9, "entity": "A"}, {"time": 31, "entity": "B"}]}""", "\"solution\": entry 1: \"time\" is after the time limit of 30 s")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 12, "entity": "A"}], "timeLimit": 10}""", "\"solution\": entry 0: \"time\" is after the time limit of 10 s")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "timeLimit": 0}""", "\"timeLimit\" (seconds) is 0; it must be above 0")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "timeLimit": 601}""", "\"timeLimit\" (seconds) is 601; it must be at most 600")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "timeLimit": "30"}""", "\"timeLimit\" (seconds) must be a number, not \"30\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "hint": "top pin"}""", "unknown field \"hint\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "failing": {}}""", "\"failing\" must be a list")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "failing": [[]]}""", "\"failing\" entry 0: expected an object")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "failing": [{"clicks": []}]}""", "\"failing\" entry 0: \"name\" is missing")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "failing": [{"name": "", "clicks": []}]}""", "\"failing\" entry 0: \"name\" must say what the sequence does wrong")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "failing": [{"name": "early"}]}""", "\"failing\" entry 0 (\"early\"): \"clicks\" is missing")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "failing": [{"name": "early", "clicks": [], "why": "?"}]}""", "\"failing\" entry 0: unknown field \"why\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "failing": [{"name": "a", "clicks": []}, {"name": "b", "clicks": [{"time": 1}]}]}""", "\"failing\" entry 1 (\"b\"): \"clicks\": entry 0: the target is missing")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "failing": [{"name": "a", "clicks": []}, {"name": "a", "clicks": []}]}""", "\"failing\" entry 1 (\"a\"): the name is already used by \"failing\" entry 0")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "timeLimit": 5, "failing": [{"name": "late", "clicks": [{"time": 6, "entity": "A"}]}]}""", "\"failing\" entry 0 (\"late\"): \"clicks\": entry 0: \"time\" is after the time limit of 5 s")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "accepted": {}}""", "\"accepted\" must be a list of orders")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "world": [0, 0]}], "accepted": [["A"]]}""", "every click of \"solution\" must name its pin with \"entity\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}], "accepted": [[]]}""", "\"accepted\" entry 0: expected a list of pin names")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}], "accepted": ["A"]}""", "\"accepted\" entry 0: expected a list of pin names like [\"Llave 2\", \"Llave 1\"], found \"A\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}], "accepted": [["B", 2]]}""", "\"accepted\" entry 0: 2 is not a pin's name")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}], "accepted": [["B", "B"]]}""", "\"accepted\" entry 0: \"B\" is pulled twice")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 2, "entity": "B"}, {"time": 1, "entity": "A"}], "accepted": [["B"], ["A", "B"]]}""", "\"accepted\" entry 1: this is the solution's own order")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}], "accepted": [["B"], ["B"]]}""", "\"accepted\" entry 1: the same order as \"accepted\" entry 0")]
    // A run's rooms: two clicks, A in the first room and B in the second.
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}], "rooms": [["A"]]}""", "\"rooms\" must list the pins of each room of a run, room by room")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}], "rooms": {"1": ["A"]}}""", "\"rooms\" must list the pins of each room of a run")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "world": [0, 0]}], "rooms": [["A"], ["B"]]}""", "\"rooms\" groups the pins by room, so every click of \"solution\" must name its pin with \"entity\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}, {"time": 9, "entity": "B"}], "rooms": [["A"], []]}""", "\"rooms\" entry 1 (room 2): expected a list of the room's pin names")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}, {"time": 9, "entity": "B"}], "rooms": [["A", 3], ["B"]]}""", "\"rooms\" entry 0 (room 1): 3 is not a pin's name")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}, {"time": 9, "entity": "B"}], "rooms": [["A", "A"], ["B"]]}""", "\"rooms\" entry 0 (room 1): \"A\" is named twice")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}, {"time": 9, "entity": "B"}], "rooms": [["A"], ["B", "A"]]}""", "\"rooms\" entry 1 (room 2): \"A\" is in room 1 already; a pin stands in one room")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}, {"time": 9, "entity": "C"}], "rooms": [["A"], ["B"]]}""", "\"solution\": entry 1 pulls \"C\", which is in no room of \"rooms\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "B"}, {"time": 9, "entity": "A"}], "rooms": [["A"], ["B"]]}""", "\"solution\": entry 1 pulls \"A\" of room 1 after a pin of room 2; a room's pins can be pulled only while it is on screen")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}], "rooms": [["A"], ["B"]]}""", "\"rooms\": the solution pulls no pin of room 2")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}, {"time": 2, "entity": "C"}, {"time": 9, "entity": "B"}], "accepted": [["C", "B"]], "rooms": [["A", "C"], ["B"]]}""", "\"accepted\" entry 0: with \"rooms\", an accepted order is another way through one room, so its pins must all be of one room; \"B\" is not in the room of \"C\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [{"time": 1, "entity": "A"}, {"time": 9, "entity": "B"}], "accepted": [["D"]], "rooms": [["A"], ["B"]]}""", "\"accepted\" entry 0 pulls \"D\", which is in no room of \"rooms\"")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "timingWindow": 0}""", "\"timingWindow\" (seconds) is 0; it must be above 0")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "timingWindow": 1}""", "\"timingWindow\" is 1; a level about timing allows its clicks less than the 1 s every level allows")]
    [InlineData("""{"scene": "Nivel 3", "idea": "x", "solution": [], "timingWindow": "short"}""", "\"timingWindow\" (seconds) must be a number")]
    public void BrokenFilesNameTheFileTheEntryAndTheField(string json, string message)
    {
        // Parse reports bad text through the result and does not throw, even for text that is not
        // JSON at all.
        SolutionFile.Result result = Parse(json);
        // One bad field is enough to get no solution at all, so a caller is not handed a half-read
        // one.
        Assert.Null(result.Solution);
        // The label comes first, so whoever reads the message knows which file to open.
        Assert.StartsWith(File + ": ", result.Error);
        // A fragment is compared because some cases stop before the message does, such as the one
        // ending in "position ", where a number follows.
        Assert.Contains(message, result.Error);
    }

    [Fact]
    public void ALoadedFileMustNameTheSceneItIsNamedFor()
    {
        // The random part of the name keeps test runs going on at the same time out of each
        // other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "sendero-solutions-" + Guid.NewGuid().ToString("N"));
        // The solutions folder has to exist before the write below, since WriteAllText does not
        // create folders.
        Directory.CreateDirectory(Path.Combine(folder, SolutionFile.FolderName));
        try
        {
            string path = SolutionFile.PathFor(folder, "Nivel 5");
            System.IO.File.WriteAllText(path, """{"scene": "Nivel 6", "idea": "x", "solution": []}""");
            // Load is given just a path, so the scene to expect comes from the file's name: "Nivel
            // 5.json" holding "Nivel 6" is refused.
            Assert.Contains("\"scene\" is \"Nivel 6\", but the file is named for \"Nivel 5\"", SolutionFile.Load(path).Error);

            // A file that does not exist gives an error result like any other bad file, not an
            // exception, so callers have one way of failing to handle.
            SolutionFile.Result missing = SolutionFile.Load(SolutionFile.PathFor(folder, "Nivel 7"));
            Assert.Null(missing.Solution);
            Assert.Contains("Nivel 7.json: cannot be read", missing.Error);
            // The list goes by file names and does not judge what is inside: "Nivel 5" is in it
            // although loading that file has just failed. "Nivel 7" has no file and is left out.
            Assert.Equal(new[] { "Nivel 5" }, SolutionFile.ScenesWithSolutions(folder));
        }
        finally
        {
            // Runs when an assert fails too, and takes the file inside along with the folder.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The text is matched against names with case counting, so "Does Nothing" finds nothing. Text
    /// that is no name is read as a position from 0: "1" gives the second sequence, while "2" and
    /// "-1" fall outside the two there are and give null.
    /// </summary>
    [Theory]
    [InlineData("does nothing", 1)]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    [InlineData("2", -1)]
    [InlineData("-1", -1)]
    [InlineData("Does Nothing", -1)]
    public void AFailingSequenceIsFoundByNameThenByNumber(string which, int expected)
    {
        LevelSolution s = Parse("""
            {"scene": "Nivel 3", "idea": "x", "solution": [],
             "failing": [{"name": "pulls the wrong pin", "clicks": []}, {"name": "does nothing", "clicks": []}]}
            """).Solution!;
        FailingSequence? found = s.FindFailing(which);
        // An expected value of -1 stands for no match; any other is the position in Failing of the
        // sequence that must come back.
        Assert.Equal(expected < 0 ? null : s.Failing[expected], found);
    }
}
