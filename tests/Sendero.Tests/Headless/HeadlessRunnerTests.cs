/*
 * Checks the headless runner from its frame arithmetic up to whole runs: how long a run lasts,
 * which exit code it gives and what reaches the output, the error writer and the dump file. Some
 * tests build an engine from scenes made in code and hand it to Play, then inspect the engine's
 * scene and log. Others go through Run, which takes the launch options and a setup and leaves the
 * test only the exit code and the written text to judge by.
 */
using System.Numerics;
using System.Text.Json;
using Sendero.Headless;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;
using Sendero.Tests.Input;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Headless;

public class HeadlessRunnerTests
{
    /// <summary>
    /// A part of a frame counts as a whole one: 1.0 s at 0.3 s a frame needs 4 frames, as 3 reach
    /// only 0.9 s, and 0.001 s still runs 1. With both limits the smaller count wins, so 100 frames
    /// against 0.5 s at 1/60 gives 30. With neither the run lasts 600 frames.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1.0 / 60, 600)]
    [InlineData(null, 2.5, 1.0 / 60, 150)]
    [InlineData(null, 1.0, 0.3, 4)]
    [InlineData(10, null, 1.0 / 60, 10)]
    [InlineData(10, 1.0, 1.0 / 60, 10)]
    [InlineData(100, 0.5, 1.0 / 60, 30)]
    [InlineData(null, 0.001, 0.1, 1)]
    public void RunsForTheFramesOrTheSecondsWhicheverEndsFirst(int? frames, double? seconds, double dt, int expected)
    {
        var options = new LaunchOptions { Headless = true, Frames = frames, Seconds = seconds, FrameTime = dt };
        Assert.Equal(expected, HeadlessRunner.FrameCount(options));
    }

    /// <summary>
    /// Counts only while the pointer is over its own entity, so a click elsewhere leaves the
    /// numbers alone. Press and release are counted apart, which shows a button that goes down and
    /// never comes up.
    /// </summary>
    private sealed class ClickCounter : Behaviour
    {
        public int Presses;
        public int Releases;
        protected internal override void OnPointerOver()
        {
            if (Engine.Pointer.ButtonDown) Presses++;
            if (Engine.Pointer.ButtonUp) Releases++;
        }
    }

    /// <summary>
    /// Plays three seconds of a level with two pins and returns the engine too, so that a test can
    /// look at its entities and log afterwards. Only "Nivel 1" exists in the source; another scene
    /// name tests the refusal. Error text is dropped here, so failures have to be read from the
    /// exit code, the log or the output.
    /// </summary>
    private static (Engine Engine, int ExitCode, string Output) RunScripted(string scene, params ScriptedClick[] clicks)
    {
        var setup = new GameSetup
        {
            ContentRoot = Path.GetTempPath(),
            DataFolder = new DataFolder(Path.GetTempPath()),
            Settings = new Settings(),
            UrlOpener = new RecordingUrlOpener(),
            SceneSource = new CodeSceneSource().Add("Nivel 1", s =>
            {
                // The pins stand at (-2, 1) and (2, 1). The world click in the test below aims at
                // the first by these numbers, so the two have to change together.
                foreach (var (name, x) in new[] { ("Llave 1", -2f), ("Llave 2", 2f) })
                {
                    Entity pin = s.CreateEntity(name);
                    pin.LocalPosition = new Vector2(x, 1);
                    TestColliders.Add(pin);
                    pin.AddComponent<ClickCounter>();
                }
            }),
        };
        Engine engine = setup.CreateEngine();
        var output = new StringWriter();
        int code = HeadlessRunner.Play(new LaunchOptions { Headless = true, Scene = scene, Seconds = 3 }, engine, clicks, output, TextWriter.Null);
        return (engine, code, output.ToString());
    }

    /// <summary>
    /// A missing pin or counter ends the test with a null reference exception instead of passing
    /// for a count of zero.
    /// </summary>
    private static ClickCounter Counter(Engine engine, string name) => engine.ActiveScene.Find(name)!.GetComponent<ClickCounter>()!;

    [Fact]
    public void ScriptedClicksReachTheEntityUnderThePointer()
    {
        var (engine, code, output) = RunScripted("Nivel 1",
            ScriptedClick.OnEntity(1.0, "Llave 2"),
            ScriptedClick.AtWorld(1.5, -2, 1),
            ScriptedClick.AtScreen(2.0, 0, 0));
        // The corner click lands on neither pin, so each keeps one press and one release, yet it
        // still counts among the clicks made.
        Assert.Equal(0, code);
        Assert.Equal((1, 1), (Counter(engine, "Llave 2").Presses, Counter(engine, "Llave 2").Releases));
        Assert.Equal((1, 1), (Counter(engine, "Llave 1").Presses, Counter(engine, "Llave 1").Releases));
        Assert.Contains("3 of 3 clicks made", output);
    }

    [Fact]
    public void AClickOnAnEntityThatIsNotThereFailsTheRun()
    {
        // The level holds only "Llave 1" and "Llave 2", so this name finds nothing. The summary is
        // still printed, with the click counted as not made.
        var (engine, code, output) = RunScripted("Nivel 1", ScriptedClick.OnEntity(1.0, "Llave 7"));
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no active entity named \"Llave 7\""));
        Assert.Contains("0 of 1 clicks made", output);
    }

    [Fact]
    public void AnUnknownFirstSceneIsABadCommandLine()
    {
        var (engine, code, _) = RunScripted("Nivel 99");
        Assert.Equal(ExitCodes.BadInput, code);
        // The scene name is refused before anything is loaded, the menu included.
        Assert.Empty(engine.ScenesLoaded);
    }

    [Fact]
    public void AFirstSceneThatFailsToLoadFailsTheRunWithTheSceneError()
    {
        // Without the check the engine would show the error in the menu and the run would pass.
        using var scratch = new ScratchScenes("headless-broken");
        // A menu that loads is needed here, or there would be nothing for the engine to fall back
        // on and the test would not tell the two outcomes apart.
        scratch.Write("Menu", File.ReadAllText(Path.Combine(RepositoryScenesTests.ScenesFolder(), "Menu.json")));
        // The text "fast" stands where the controller takes a number; the error has to name the
        // file, the entity and the field.
        scratch.Write("Nivel 5", """{"scene": "Nivel 5", "entities": [{"name": "Player", "components": [{"type": "PlayerController", "Velocidad": "fast"}]}]}""");
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions { Headless = true, Scene = "Nivel 5", Frames = 30 };
        int code = HeadlessRunner.Run(options, LevelReplay.ForContent(RepositoryScenesTests.ScenesFolder(), scratch.Top, scratch.Root), output, errors);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.StartsWith("Sendero: scenes/Nivel 5.json: entity \"Player\"", errors.ToString());
        Assert.Contains("\"Velocidad\"", errors.ToString());
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// Asks for the menu on its first frame, so the failed load happens during the run and not at
    /// its start.
    /// </summary>
    private sealed class BackToMenu : Behaviour
    {
        protected internal override void OnFirstFrame() => Engine.LoadScene(Engine.MenuSceneName);
    }

    [Fact]
    public void ARunThatLosesTheMenuOnTheWayBackFailsNamingWhy()
    {
        var setup = new GameSetup
        {
            ContentRoot = Path.GetTempPath(),
            DataFolder = new DataFolder(Path.GetTempPath()),
            Settings = new Settings(),
            UrlOpener = new RecordingUrlOpener(),
            // A level that goes back to a menu that cannot be built.
            SceneSource = new CodeSceneSource().Add("Nivel 1", s => s.CreateEntity("Flag").AddComponent<BackToMenu>()),
        };
        Engine engine = setup.CreateEngine();
        var errors = new StringWriter();
        int code = HeadlessRunner.Play(new LaunchOptions { Headless = true, Scene = "Nivel 1", Frames = 5 }, engine,
            Array.Empty<ScriptedClick>(), TextWriter.Null, errors);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Equal("", engine.ActiveScene.Name);
        Assert.Equal("Sendero: No scene named \"Menu\".", errors.ToString().Trim());
    }

    [Fact]
    public void TheDumpFileHoldsTheFinalState()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sendero-dump-" + Guid.NewGuid());
        // Neither the folder nor "sub" exists yet, so writing the dump has to create both.
        string dump = Path.Combine(folder, "sub", "state.json");
        try
        {
            var setup = new GameSetup
            {
                ContentRoot = folder,
                DataFolder = new DataFolder(folder),
                Settings = new Settings(),
                UrlOpener = new RecordingUrlOpener(),
                SceneSource = new CodeSceneSource().Add("Menu", s => s.CreateEntity("Root")),
            };
            // No scene is named, so the run starts in the menu, as the first entry of
            // "scenesLoaded" confirms.
            var options = new LaunchOptions { Headless = true, Frames = 5, Dump = dump };
            Assert.Equal(0, HeadlessRunner.Run(options, setup, TextWriter.Null, TextWriter.Null));
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal(5, doc.RootElement.GetProperty("frames").GetInt32());
            Assert.Equal("Menu", doc.RootElement.GetProperty("scenesLoaded")[0].GetString());
        }
        finally
        {
            // The run may fail before it has made the folder, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
