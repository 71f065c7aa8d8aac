using System.Text.Json;
using Sendero.Desktop.Headless;
using Sendero.Desktop.Setup;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;
using Sendero.Tests.Shell;

namespace Sendero.Tests.Content;

/// <summary>
/// The first five levels as shipped, played through the pointer the headless runner uses: each loads clean,
/// its stored solution brings the hero to the flag at a coarse, a normal and a fine frame time, and none of
/// its stored wrong moves does.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class FirstLevelsTests : IDisposable
{
    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    private readonly string _data = Path.Combine(Path.GetTempPath(), "sendero-first-levels-" + Guid.NewGuid().ToString("N"));

    public FirstLevelsTests() => ResetProcessValues();

    public void Dispose()
    {
        ResetProcessValues();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5 };

    /// <summary>Each level with each frame time: 1/30, 1/60 and 1/144 s.</summary>
    public static TheoryData<int, double> LevelsAndFrameTimes()
    {
        var data = new TheoryData<int, double>();
        for (int level = 1; level <= 5; level++)
            foreach (double dt in new[] { 1.0 / 30, 1.0 / 60, 1.0 / 144 })
                data.Add(level, dt);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelLoadsWithoutProblems(int level)
    {
        Engine engine = NewEngine();
        engine.LoadScene("Nivel " + level);
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);

        Assert.Null(engine.LastSceneError);
        Assert.Equal("Nivel " + level, engine.ActiveScene.Name);
        Assert.Empty(Problems(engine));
        Assert.NotNull(engine.ActiveScene.Find("Player"));
        Assert.False(EndPanel(engine).ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(LevelsAndFrameTimes))]
    public void SolutionReachesTheFlag(int level, double dt)
    {
        Solution solution = Solution.Read(level);

        Outcome outcome = Play(level, solution.Clicks, solution.TimeLimit, dt);

        Assert.True(outcome.Won, $"Nivel {level} at dt {dt:0.#####}: {outcome}");
    }

    [Theory]
    [MemberData(nameof(LevelsAndFrameTimes))]
    public void FailingMovesDoNotReachTheFlag(int level, double dt)
    {
        Solution solution = Solution.Read(level);
        Assert.NotEmpty(solution.Failing);

        foreach ((string name, IReadOnlyList<ScriptedClick> clicks) in solution.Failing)
        {
            ResetProcessValues();
            Outcome outcome = Play(level, clicks, solution.TimeLimit, dt);
            Assert.False(outcome.Won, $"Nivel {level}, \"{name}\" at dt {dt:0.#####}: {outcome}");
        }
    }

    private Outcome Play(int level, IReadOnlyList<ScriptedClick> clicks, double timeLimit, double dt)
    {
        Engine engine = NewEngine();
        var pointer = new ScriptedPointerSource(clicks,
            world => GameSetup.WorldToScreen(engine, ViewMapping.Default, world),
            name => engine.ActiveScene.Find(name)?.Position);
        engine.Pointer.Source = pointer;

        string scene = "Nivel " + level;
        engine.LoadScene(scene);
        int frames = (int)Math.Ceiling(timeLimit / dt);
        for (int frame = 1; frame <= frames; frame++)
        {
            pointer.Time = frame * dt;
            engine.RunFrame((float)dt);
            // A death reloads the level: whatever happens after that is a new attempt.
            if (engine.ScenesLoaded.Count > 1) return new Outcome(false, "the hero died", pointer.Problems, frame * dt);
            if (EndPanel(engine).ActiveSelf)
                return new Outcome(pointer.Problems.Count == 0, "the end panel opened", pointer.Problems, frame * dt);
        }
        return new Outcome(false, "time ran out", pointer.Problems, timeLimit);
    }

    private Engine NewEngine()
    {
        var engine = new Engine(AppServices.ForTests(_data), new CodeSceneSource());
        Content.Value.InstallInto(engine);
        engine.SceneSource = Content.Value.CreateSceneSource(engine.Log, typeof(GameManagerScript).Assembly);
        GameSetup.ConnectPointer(engine, ViewMapping.Default);
        return engine;
    }

    private static Entity EndPanel(Engine engine) =>
        engine.ActiveScene.FindIncludingInactive("PantallaFinal") ?? throw new Xunit.Sdk.XunitException("no PantallaFinal in " + engine.ActiveScene.Name);

    private static List<string> Problems(Engine engine)
    {
        var problems = new List<string>();
        foreach (LogLine line in engine.Log.Lines)
            if (line.Level != LogLevel.Info) problems.Add(line.Level + ": " + line.Text);
        return problems;
    }

    private static void ResetProcessValues()
    {
        ShellCollection.ResetProcessValues();
        Bandera.ResetProcessValues();
    }

    private sealed record Outcome(bool Won, string What, IReadOnlyList<string> ClickProblems, double At)
    {
        public override string ToString() =>
            $"{What} at {At:0.##} s" + (ClickProblems.Count > 0 ? "; " + string.Join(" ", ClickProblems) : "");
    }

    /// <summary>A level's stored solution file: the winning clicks, the wrong moves and the time limit.</summary>
    private sealed record Solution(IReadOnlyList<ScriptedClick> Clicks, List<(string Name, IReadOnlyList<ScriptedClick> Clicks)> Failing, double TimeLimit)
    {
        public static Solution Read(int level)
        {
            string path = Path.Combine(RepositoryScenesTests.ScenesFolder(), "solutions", $"Nivel {level}.json");
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            JsonElement root = doc.RootElement;
            Assert.Equal($"Nivel {level}", root.GetProperty("scene").GetString());

            var failing = new List<(string, IReadOnlyList<ScriptedClick>)>();
            if (root.TryGetProperty("failing", out JsonElement wrong))
                foreach (JsonElement entry in wrong.EnumerateArray())
                    failing.Add((entry.GetProperty("name").GetString()!, ReadClicks(entry.GetProperty("clicks"), path)));
            double limit = root.TryGetProperty("timeLimit", out JsonElement t) ? t.GetDouble() : 30;
            return new Solution(ReadClicks(root.GetProperty("solution"), path), failing, limit);
        }

        private static IReadOnlyList<ScriptedClick> ReadClicks(JsonElement list, string path)
        {
            InputScript.Result parsed = InputScript.Parse(list.GetRawText(), path);
            Assert.True(parsed.Error is null, parsed.Error);
            return parsed.Clicks!;
        }
    }
}
