/*
 * Drives the shipped menu and levels through a real engine and checks what a player would meet:
 * loading, winning, dying, skipping and a broken level. NewEngine joins the shared content to a
 * data folder of the test's own, Solution reads the stored clicks, and Play feeds them in frame by
 * frame until the end panel opens, the level reloads or time runs out. The tests then press
 * buttons on that same engine and read the active scene, the log and the saved files.
 */
using Sendero.Game;
using Sendero.Game.LevelEnd;
using Sendero.Game.Shell;
using Sendero.Headless;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;
using Sendero.Platform.UI;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content;

/// <summary>
/// The first five levels as shipped, in the whole game: each loads clean, a win leads back to a menu with
/// the next level open, a death restarts the level by itself. (Every stored solution and wrong move is
/// replayed at three frame times by the autoplay tests.)
/// </summary>
public sealed class FirstLevelsTests : IDisposable
{
    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts without saved progress and
    /// Dispose removes only its own folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sendero-first-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelLoadsWithoutProblems(int level)
    {
        Engine engine = NewEngine();
        engine.LoadScene("Nivel " + level);
        // Half a second of play, so that problems logged by scripts in their first frames count as
        // well as those from loading.
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);

        Assert.Null(engine.LastSceneError);
        Assert.Equal("Nivel " + level, engine.ActiveScene.Name);
        Assert.Empty(Problems(engine));
        Assert.NotNull(engine.ActiveScene.Find("Player"));
        Assert.False(EndPanel(engine).ActiveSelf);
    }

    [Fact]
    public void AWinOpensTheNextLevelInTheMenuAndSavesTheCount()
    {
        Engine engine = NewEngine();
        LevelSolution solution = Solution(1);
        Outcome outcome = Play(engine, "Nivel 1", solution.Solution, solution.TimeLimit, 1.0 / 60);
        Assert.True(outcome.Won, outcome.ToString());

        Button menuButton = EndPanel(engine).FindChild("Card/MenuButton")!.GetComponent<Button>()!;
        Assert.True(menuButton.Press());
        // The press only has to be accepted; the scene change gets three frames to take place
        // before the menu is read.
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);

        Assert.Equal("Menu", engine.ActiveScene.Name);
        Assert.Equal(1, ProcessValues.Of(engine).NivelesDesbloqueados);
        Assert.Equal(1f, engine.Time.TimeScale);
        // The list counts from zero and the unlocked count is 1 after winning level 1, so index 1
        // is level 2, now open, and index 2 is level 3, still locked.
        var buttons = engine.ActiveScene.Find("GameManager")!.GetComponent<GameManagerScript>()!.BotonesMenu;
        Assert.True(buttons[1].Interactable, "level 2 opens");
        Assert.False(buttons[2].Interactable, "level 3 stays locked");
        // The count is read as the four bytes starting five from the end of the file, which leaves
        // one byte after it. A change to the end of the saved layout has to be matched here and in
        // the next test.
        byte[] saved = File.ReadAllBytes(Path.Combine(_data, "datos.dat"));
        Assert.Equal(1, BitConverter.ToInt32(saved, saved.Length - 5));
    }

    [Fact]
    public void AWinIsSavedAsTheEndCardOpensWithNoMenuVisit()
    {
        Engine engine = NewEngine();
        LevelSolution solution = Solution(1);
        Outcome outcome = Play(engine, "Nivel 1", solution.Solution, solution.TimeLimit, 1.0 / 60);
        Assert.True(outcome.Won, outcome.ToString());

        // The window could close now: the count and the stars are already on disk.
        Assert.Equal(new[] { "Nivel 1" }, engine.ScenesLoaded);
        byte[] saved = File.ReadAllBytes(Path.Combine(_data, "datos.dat"));
        Assert.Equal(1, BitConverter.ToInt32(saved, saved.Length - 5));
        var stars = new Dictionary<int, int>();
        LevelStars.Read(File.ReadAllText(Path.Combine(_data, LevelStars.FileName)), stars);
        // The whole dictionary is compared, so a star entry for another level fails the test just
        // as a wrong number for level 1 does.
        Assert.Equal(new Dictionary<int, int> { [1] = 3 }, stars);
        Assert.Empty(Problems(engine));
    }

    [Theory]
    [InlineData("NextButton", "Nivel 2")]
    [InlineData("ReplayButton", "Nivel 1")]
    public void TheEndCardLeadsOnToTheNextLevelOrPlaysThisOneAgain(string button, string scene)
    {
        Engine engine = NewEngine();
        LevelSolution solution = Solution(1);
        Assert.True(Play(engine, "Nivel 1", solution.Solution, solution.TimeLimit, 1.0 / 60).Won);

        Assert.True(EndPanel(engine).FindChild("Card/" + button)!.GetComponent<Button>()!.Press());
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);

        // Play loaded the first entry and the button the second, so a replay shows up as "Nivel 1"
        // twice.
        Assert.Equal(new[] { "Nivel 1", scene }, engine.ScenesLoaded);
        Assert.Equal(1, ProcessValues.Of(engine).NivelesDesbloqueados);
        // Time scale and volume must both be at 1 after leaving the card, or the next attempt
        // would start slowed, stopped or quiet.
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal(1f, engine.Audio.ListenerVolume);
    }

    [Fact]
    public void ADeathRestartsTheLevelByItselfTwoSecondsLater()
    {
        Engine engine = NewEngine();
        LevelSolution solution = Solution(2);
        // The first failing sequence of level 2 has to be one that kills the hero; one that merely
        // runs out of time would give another outcome text and fail below.
        FailingSequence wrong = solution.Failing[0];
        Outcome outcome = Play(engine, "Nivel 2", wrong.Clicks, solution.TimeLimit, 1.0 / 60);
        Assert.Equal("the hero died", outcome.What);

        Assert.NotNull(outcome.DiedAt);
        // Play notes the death on the frame it first sees it and ends when the reload shows, so
        // the difference is the wait. The margin of 0.05 s is three frames at 1/60.
        Assert.InRange(outcome.At - outcome.DiedAt!.Value, 1.95, 2.05);
        Assert.Equal(new[] { "Nivel 2", "Nivel 2" }, engine.ScenesLoaded);
    }

    [Fact]
    public void ALevelMissingARequiredReferenceIsNamedAndTheMenuStaysUsable()
    {
        using var scratch = new ScratchScenes("first-levels-broken");
        string real = RepositoryScenesTests.ScenesFolder();
        scratch.Write("Menu", File.ReadAllText(Path.Combine(real, "Menu.json")));
        scratch.Write("Nivel 1", File.ReadAllText(Path.Combine(real, "Nivel 1.json")));
        // The level's shell wires the flag; this one forgets the end panel.
        string shell = Path.Combine(scratch.Root, "templates", "level", "Shell.json");
        string wired = File.ReadAllText(shell);
        File.WriteAllText(shell, wired.Replace("\"PantallaFinal\": \"#pantallaFinal\", ", ""));
        // Replace returns the text unchanged when it finds no match, so this stops the test if the
        // shell's wording changes and the reference is no longer taken out.
        Assert.NotEqual(wired, File.ReadAllText(shell));

        Engine engine = NewEngine();
        // Only the scene source is swapped for the scratch folder; the content installed by
        // NewEngine stays the shipped one.
        engine.SceneSource = GameSetup.CreateSceneSource(Content.Value, engine.Log, scratch.Root);
        engine.LoadScene("Menu");
        engine.RunFrame(1f / 60f);
        engine.ActiveScene.Find("GameManager")!.SendMessage("CambiarNivel", 1);
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);

        // A level that fails to load must leave the current scene in place, with the reason kept
        // in LastSceneError.
        Assert.Equal("Menu", engine.ActiveScene.Name);
        Assert.Contains("Nivel 1.json: entity \"LevelShell/Flag\", component Bandera, field \"PantallaFinal\": required field is not set",
            engine.LastSceneError);
        Entity notice = engine.ActiveScene.FindIncludingInactive("SceneErrorNotice")!;
        Assert.True(notice.FindChild("Panel")!.ActiveInHierarchy, "the menu shows the error");
        engine.ActiveScene.Find("GameManager")!.SendMessage("BotonNivelesActualesCambiaCanvas");
        engine.RunFrame(1f / 60f);
        Assert.True(engine.ActiveScene.FindIncludingInactive("PanelNiveles")!.ActiveSelf, "the menu still works");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheSkipButtonBringsTheHeroToTheFlagFromTheFirstPressInARun(int level)
    {
        Engine engine = LevelReplay.ForContent(RepositoryScenesTests.ScenesFolder(), _data).CreateEngine();
        engine.LoadScene("Nivel " + level);
        engine.RunFrame(1f / 60f);
        Assert.True(engine.ActiveScene.Find("SkipButton")!.GetComponent<Button>()!.Press());
        Assert.True(engine.ActiveScene.Find("Confirm")!.FindChild("Panel/Card/Yes")!.GetComponent<Button>()!.Press());

        bool opened = false;
        // At most 1200 frames, 20 s of game time, ending early once the panel opens.
        for (int frame = 0; frame < 60 * 20 && !opened; frame++)
        {
            engine.RunFrame(1f / 60f);
            // A death would reload the level and add a second entry, so this fails on that frame
            // rather than letting a later attempt reach the flag.
            Assert.Single(engine.ScenesLoaded);
            opened = EndPanel(engine).ActiveSelf;
        }
        Assert.True(opened, $"Nivel {level}: the end panel never opened after the skip");
        Assert.Empty(Problems(engine));
    }

    /// <summary>
    /// Plays the clicks on an engine that has loaded no scene yet: a second entry in ScenesLoaded
    /// is taken as the restart after a death, so an earlier load would end the run at once as a
    /// loss.
    /// </summary>
    private static Outcome Play(Engine engine, string scene, IReadOnlyList<ScriptedClick> clicks, double timeLimit, double dt)
    {
        var run = new ScriptedRun(engine, clicks, dt, ScriptedRun.FramesFor(timeLimit, dt));
        engine.LoadScene(scene);
        double? diedAt = null;
        while (!run.Finished)
        {
            run.Step();
            IReadOnlyList<string> problems = run.Pointer.Problems;
            // A death reloads the level: whatever happens after that is a new attempt.
            if (engine.ScenesLoaded.Count > 1) return new Outcome(false, "the hero died", problems, engine.Time.Now, diedAt);
            // Read after the reload check, because a reloaded level has an outcome of its own; the
            // first time seen is kept. When the panel opens below, the win still counts only if
            // each click went through without a problem.
            diedAt ??= LevelOutcome.Of(engine).HeroDiedAt;
            if (EndPanel(engine).ActiveSelf)
                return new Outcome(problems.Count == 0, "the end panel opened", problems, engine.Time.Now, diedAt);
        }
        return new Outcome(false, "time ran out", run.Pointer.Problems, timeLimit, diedAt);
    }

    private Engine NewEngine()
    {
        // The empty scene source is a placeholder: the real one needs the engine's log, which
        // exists only once the engine does.
        var engine = new Engine(AppServices.ForTests(_data), new CodeSceneSource());
        Content.Value.InstallInto(engine);
        engine.SceneSource = Content.Value.CreateSceneSource(engine.Log, typeof(GameManagerScript).Assembly);
        return engine;
    }

    /// <summary>
    /// The panel is inactive until the level ends, so a plain search for active entities would not
    /// do; callers read ActiveSelf to learn whether it has opened.
    /// </summary>
    private static Entity EndPanel(Engine engine) =>
        engine.ActiveScene.FindIncludingInactive("PantallaFinal") ?? throw new Xunit.Sdk.XunitException("no PantallaFinal in " + engine.ActiveScene.Name);

    /// <summary>
    /// Every log line above or below Info counts, each with its level in front, so a failed
    /// Assert.Empty shows what was logged.
    /// </summary>
    private static List<string> Problems(Engine engine)
    {
        var problems = new List<string>();
        foreach (LogLine line in engine.Log.Lines)
            if (line.Level != LogLevel.Info) problems.Add(line.Level + ": " + line.Text);
        return problems;
    }

    private sealed record Outcome(bool Won, string What, IReadOnlyList<string> ClickProblems, double At, double? DiedAt)
    {
        public override string ToString() =>
            $"{What} at {At:0.##} s" + (ClickProblems.Count > 0 ? "; " + string.Join(" ", ClickProblems) : "");
    }

    /// <summary>
    /// A solution file that can't be read fails the test with the loader's own message, so callers
    /// get a solution that is not null.
    /// </summary>
    private static LevelSolution Solution(int level)
    {
        SolutionFile.Result read = SolutionFile.Load(SolutionFile.PathFor(RepositoryScenesTests.ScenesFolder(), "Nivel " + level));
        Assert.True(read.Error is null, read.Error);
        return read.Solution!;
    }
}
