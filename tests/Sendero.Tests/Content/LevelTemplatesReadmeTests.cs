/*
 * Takes the first JSON block out of the level template's README, writes it as a scene in a scratch
 * folder and replays it with scripted clicks until the hero wins. The pins to pull are read from
 * the same JSON, so changing the example on the page changes the test with it.
 */
using System.Text.Json;
using Sendero.Headless;
using Sendero.Platform.Scripts;
using Sendero.Tests.Autoplay;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content;

/// <summary>The example level of scenes/templates/level/README.md, exactly as the page shows it: it loads, and
/// once its pins are pulled the hero walks to the flag and the level is won.</summary>
public sealed class LevelTemplatesReadmeTests
{
    private static string ExampleLevel()
    {
        string readme = File.ReadAllText(Path.Combine(ReplayFolders.Content, "templates", "level", "README.md"));
        const string open = "```json\n", close = "\n```";
        int start = readme.IndexOf(open, StringComparison.Ordinal);
        Assert.True(start >= 0, "the README shows no JSON block");
        // Moves past the opening fence, so the search for the closing one starts inside the block.
        start += open.Length;
        return readme[start..readme.IndexOf(close, start, StringComparison.Ordinal)];
    }

    [Fact]
    public void TheExampleLevelLoadsAndIsWonByPullingItsPins()
    {
        string level = ExampleLevel();
        using JsonDocument doc = JsonDocument.Parse(level);
        string scene = doc.RootElement.GetProperty("scene").GetString()!;
        // Pins are pulled in the order the page lists them, half a second apart: the first at 0.5,
        // the second at 1.0, the third at 1.5.
        var clicks = new List<ScriptedClick>();
        foreach (JsonElement e in doc.RootElement.GetProperty("entities").EnumerateArray())
            if (e.TryGetProperty("use", out JsonElement use) && use.GetString() == "templates/pins/Pin")
                clicks.Add(ScriptedClick.OnEntity(0.5 * (clicks.Count + 1), e.GetProperty("name").GetString()!));

        using var scratch = new ScratchScenes("level-readme");
        scratch.Write(scene, level);
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            ReplayResult result = LevelReplay.Run(LevelReplay.ForContent(ReplayFolders.Content, data, scratch.Root), scene, clicks, 1.0 / 60, 20);
            Assert.True(result.IsWin, $"{scene} from the README: {result.Describe()} {string.Join("; ", result.Problems)}");
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }
}
