/*
 * Checks the reader that turns the JSON text of a click script into a list of clicks. Parse takes
 * the text and a name to use in messages, and Load takes a path. Both report trouble through the
 * Error of their result instead of throwing, and the tests expect Clicks to be null whenever there
 * is one.
 */
using System.Numerics;
using Sendero.Headless;
using Sendero.Platform.Scripts;

namespace Sendero.Tests.Headless;

public class InputScriptTests
{
    [Fact]
    public void ReadsEveryKindOfClickInTimeOrder()
    {
        // The click at 4.0 is written first and must come out last, while the two at 2.5 keep the
        // order in which they are written.
        const string json = """
            [
              {"time": 4.0, "entity": "Llave 2"},
              {"time": 2.5, "world": [1.5, -2]},
              // a comment, and a trailing comma, are forgiven
              {"time": 2.5, "screen": [270, 480]},
            ]
            """;
        InputScript.Result result = InputScript.Parse(json, "solve.json");
        Assert.Null(result.Error);
        Assert.Equal(new[]
        {
            ScriptedClick.AtWorld(2.5, 1.5f, -2f),
            ScriptedClick.AtScreen(2.5, 270, 480),
            ScriptedClick.OnEntity(4.0, "Llave 2"),
        }, result.Clicks);
    }

    /// <summary>
    /// Entries are counted from 0, but lines and positions from 1: in the script with the missing
    /// comma, the quote that opens "world" is the 13th character. The value 1e300 is valid JSON but
    /// too large for a float coordinate.
    /// </summary>
    [Theory]
    [InlineData("""{"time": 1}""", "Input script s.json: expected a list of clicks")]
    [InlineData("""[{"time": 1, "world": [0, 0]""", "Input script s.json: not valid JSON (line 1, position ")]
    [InlineData("""[{"time": 1 "world": [0, 0]}]""", "(line 1, position 13)")]
    [InlineData("[3]", "entry 0: expected an object")]
    [InlineData("""[{"time": 1, "world": [0, 0]}, {"world": [1, 1]}]""", "entry 1: \"time\" is missing")]
    [InlineData("""[{"time": -1, "world": [0, 0]}]""", "entry 0: \"time\" (seconds) is -1; it must be at least 0")]
    [InlineData("""[{"time": "soon", "world": [0, 0]}]""", "entry 0: \"time\" (seconds) must be a number, not \"soon\"")]
    [InlineData("""[{"time": 1}]""", "entry 0: the target is missing")]
    [InlineData("""[{"time": 1, "world": [0]}]""", "entry 0: \"world\" must be a point [x, y] of two numbers; found [0]")]
    [InlineData("""[{"time": 1, "screen": ["a", 2]}]""", "entry 0: \"screen\" must be a point [x, y]")]
    [InlineData("""[{"time": 1, "world": [1e300, 0]}]""", "entry 0: \"world\" must be a point")]
    [InlineData("""[{"time": 1, "entity": ""}]""", "entry 0: \"entity\" must be an entity name")]
    [InlineData("""[{"time": 1, "entity": 7}]""", "entry 0: \"entity\" must be an entity name; found 7")]
    [InlineData("""[{"time": 1, "world": [0, 0], "entity": "Llave"}]""", "entry 0: \"entity\": a click has one target, and this one already has \"world\"")]
    [InlineData("""[{"time": 1, "world": [0, 0]}, {"time": 2, "screen": [0, 0], "button": 2}]""", "entry 1: unknown field \"button\"")]
    public void BadScriptsNameTheFileTheEntryAndTheField(string json, string message)
    {
        InputScript.Result result = InputScript.Parse(json, "s.json");
        // One bad entry discards the whole script, even when the entries before it are good.
        Assert.Null(result.Clicks);
        Assert.StartsWith("Input script s.json: ", result.Error);
        Assert.Contains(message, result.Error);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        // The fresh GUID makes sure that no such file exists.
        string path = Path.Combine(Path.GetTempPath(), "sendero-no-such-script-" + Guid.NewGuid() + ".json");
        InputScript.Result result = InputScript.Load(path);
        Assert.Null(result.Clicks);
        Assert.Contains($"Input script {path}: cannot be read", result.Error);
    }
}
