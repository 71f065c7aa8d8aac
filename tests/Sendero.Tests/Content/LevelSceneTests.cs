/*
 * Runs the shipped level and run scenes headless, with a pointer and keyboard the test drives, and
 * checks what a player would see and hear. Each test loads a scene by name through LevelStage,
 * acts by clicking a widget's path or tapping a key, and then reads the state off the engine:
 * panels, time scale, listener volume and the scenes loaded. Clicks, taps and loads run frames
 * themselves, and extra frames are added where an effect needs longer to arrive. Where a test
 * needs the end card, it opens the panel and stops time itself instead of playing the level
 * through to the flag.
 */
using System.Numerics;
using Sendero.Game;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.UI;

namespace Sendero.Tests.Content;

/// <summary>The level scenes as shipped: each loads clean with its own number, world and title, and the HUD
/// reaches the game manager's operations through real clicks and keys.</summary>
public sealed class LevelSceneTests : IDisposable
{
    /// <summary>
    /// Paths are entity names from a scene root joined by slashes, as LevelStage.Find walks them,
    /// so renaming an entity in the scenes breaks these constants at run time and not at compile
    /// time.
    /// </summary>
    private const string Shell = "LevelShell";
    private const string Hud = Shell + "/HUD";
    private const string PausePanel = Hud + "/PausePanel";
    private const string PauseButtons = PausePanel + "/Card/Buttons";
    private const string EndPanel = Hud + "/PantallaFinal";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of a theory gets
    /// its own engine and data folder, and progress or volume cannot leak from one case to the
    /// next.
    /// </summary>
    private readonly LevelStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private Engine Engine => _stage.Engine;

    /// <summary>Every level scene and run scene: its name, the manager's level number, the world
    /// it records for the menu and its title.</summary>
    public static TheoryData<string, int, int, string> Scenes()
    {
        // Levels come ten to a world: level 10 gives (10 - 1) / 10 + 1 = 1, level 11 gives 2 and
        // level 40 gives 4. Runs carry level number 0 and world 99, whichever run it is.
        var data = new TheoryData<string, int, int, string>();
        for (int level = 1; level <= 40; level++)
            data.Add("Nivel " + level, level, (level - 1) / 10 + 1, "Level " + level);
        for (int run = 1; run <= 3; run++)
            data.Add("RunMode" + run, 0, 99, "Run " + run);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SceneLoadsCleanWithItsNumberWorldAndTitle(string scene, int level, int world, string title)
    {
        _stage.Load(scene);

        Assert.Null(Engine.LastSceneError);
        Assert.Equal(scene, Engine.ActiveScene.Name);
        // Problems collects every log line above Info since the engine was made, so a warning
        // raised while the scene was built fails here as well as one from its first two frames.
        Assert.Empty(_stage.Problems());

        Entity? manager = Engine.ActiveScene.Find("GameManager");
        Assert.NotNull(manager);
        GameManagerScript script = Assert.IsType<GameManagerScript>(manager.GetComponent<GameManagerScript>());
        Assert.NotNull(manager.GetComponent<CargarYGuardar>());
        Assert.Equal(level, script.NivelActual);
        Assert.Same(Engine.Rendering.MainCamera?.Entity, script.CamaraParaElSonido);

        // The search includes inactive entities, so a second recorder left switched off in a scene
        // fails too.
        PosicionadorDeMundos recorder = Assert.Single(All<PosicionadorDeMundos>());
        Assert.True(recorder.EsUnNivel);
        Assert.Equal(world, recorder.ElMundoActualEs);
        // The recorder has copied its world into the process-wide values by the time Load's two
        // frames have run, which is where the menu finds it.
        Assert.Equal(world, ProcessValues.Of(Engine).EsElMundo);

        Assert.Equal(title, _stage.Component<UiText>(Hud + "/TopBar/Title/Label").Text);
        Assert.False(_stage.Find(PausePanel).ActiveSelf);
        Assert.False(_stage.Find(EndPanel).ActiveSelf);
        Assert.False(Engine.ActiveScene.FindIncludingInactive("AdManager")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Nivel 1")]
    [InlineData("Nivel 17")]
    [InlineData("Nivel 26")]
    [InlineData("Nivel 40")]
    [InlineData("RunMode1")]
    [InlineData("RunMode2")]
    [InlineData("RunMode3")]
    public void FlagStandsOnTheFloorBetweenTheWalls(string scene)
    {
        _stage.Load(scene);
        // The ray cast takes a bit mask of layers, not an index: a layer at index 3 becomes 1 << 3
        // = 8.
        int ground = 1 << Engine.Physics.Layers.IndexOf("Ground");
        Vector2 foot = Engine.ActiveScene.Find("Flag")!.Position;

        // The ray starts half a unit above the flag's foot so that it does not begin on the
        // floor's own surface. A flag standing right is hit about 0.5 units down, and the check
        // below allows 0.05 either way.
        Assert.True(Engine.Physics.RayCast(foot + new Vector2(0, 0.5f), new Vector2(0, -1), 2f, ground, out RayHit floor));
        Assert.Equal("Ground", floor.Collider.Entity.Tag);
        Assert.InRange(floor.Point.Y, foot.Y - 0.05f, foot.Y + 0.05f);
        Assert.True(Engine.Physics.RayCast(foot + new Vector2(0, 0.5f), new Vector2(1, 0), 5f, ground, out RayHit right));
        // In a run the way back goes through the doors of the rooms before, to the first room's wall.
        float back = scene.StartsWith(SceneNames.RunPrefix, StringComparison.Ordinal) ? 20f : 8f;
        // The reach to the left is 8 units in a level and 20 in a run. A wall further off than
        // that counts as missing.
        Assert.True(Engine.Physics.RayCast(foot + new Vector2(0, 0.5f), new Vector2(-1, 0), back, ground, out RayHit left));
        Assert.Equal("Ground", right.Collider.Entity.Tag);
        Assert.Equal("Ground", left.Collider.Entity.Tag);
        // The cloth flies to the right of the pole: leave it room before the wall.
        Assert.True(right.Distance > 0.85f, $"the wall is {right.Distance} units right of the flag");
    }

    [Theory]
    [InlineData("Nivel 4")]
    [InlineData("Nivel 23")]
    [InlineData("RunMode1")]
    public void PauseButtonOpensThePanelAndContinueClosesIt(string scene)
    {
        _stage.Load(scene);

        // Click holds the button for one frame and releases it on the next, so the panel is
        // already open when it returns.
        _stage.Click(Hud + "/TopBar/PauseButton");
        Assert.True(_stage.Find(PausePanel).ActiveSelf);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(0f, Engine.Audio.ListenerVolume);

        // A frame passes with the panel up before Click reads the Continue button's ScreenRect to
        // know where to aim.
        _stage.Frames(1);
        _stage.Click(PausePanel + "/Card/Continue");
        Assert.False(_stage.Find(PausePanel).ActiveSelf);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void PausePanelKeepsClicksFromTheTopBar()
    {
        _stage.Load("Nivel 8");
        _stage.Click(Hud + "/TopBar/PauseButton");
        _stage.Frames(1);

        // Click aims at the middle of the restart button's rectangle whatever lies over it, so
        // with the panel open the press has to be taken by the panel. Were it to get through,
        // ScenesLoaded would hold a second "Nivel 8".
        _stage.Click(Hud + "/TopBar/RestartButton");
        _stage.Frames(1);

        Assert.Equal(new[] { "Nivel 8" }, Engine.ScenesLoaded);
        Assert.True(_stage.Find(PausePanel).ActiveSelf);
    }

    /// <summary>
    /// The top bar's button is tried in running play and the panel's button while paused, since the
    /// panel blocks the first and the second is only shown with the panel open.
    /// </summary>
    [Theory]
    [InlineData("Nivel 9", false, Hud + "/TopBar/RestartButton")]
    [InlineData("Nivel 9", true, PauseButtons + "/Restart")]
    [InlineData("Nivel 31", true, PauseButtons + "/Restart")]
    [InlineData("RunMode1", false, Hud + "/TopBar/RestartButton")]
    [InlineData("RunMode1", true, PauseButtons + "/Restart")]
    [InlineData("RunMode3", false, Hud + "/TopBar/RestartButton")]
    public void RestartLoadsTheSameSceneWithTimeAndVolumeBack(string scene, bool paused, string button)
    {
        _stage.Load(scene);
        if (paused)
        {
            _stage.Click(Hud + "/TopBar/PauseButton");
            _stage.Frames(1);
        }

        _stage.Click(button);
        // The click only asks for the load; the scene is swapped in a later frame, so the checks
        // must wait for it.
        _stage.Frames(1);

        Assert.Equal(new[] { scene, scene }, Engine.ScenesLoaded);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
        Assert.False(_stage.Find(PausePanel).ActiveSelf);
    }

    /// <summary>
    /// The last value is the progress expected afterwards. Leaving from the pause panel records
    /// nothing, so it stays 0, while leaving from the end card of level 6 or 34 stores that level
    /// as the highest one done.
    /// </summary>
    [Theory]
    [InlineData("Nivel 6", PausePanel, PauseButtons + "/Menu", 0)]
    [InlineData("Nivel 6", EndPanel, EndPanel + "/Card/MenuButton", 6)]
    [InlineData("Nivel 34", EndPanel, EndPanel + "/Card/MenuButton", 34)]
    public void MenuButtonsGoToTheMenuWithTimeAndVolumeBack(string scene, string panel, string button, int unlockedAfter)
    {
        _stage.Load(scene);
        // The flag opens the end panel and stops time; here the test does.
        if (panel == PausePanel) _stage.Click(Hud + "/TopBar/PauseButton");
        else
        {
            _stage.Find(panel).SetActive(true);
            Engine.Time.TimeScale = 0f;
        }
        _stage.Frames(1);

        _stage.Click(button);
        // The load is still waiting right after the click, and the frame that follows carries it
        // out.
        Assert.True(Engine.SceneLoadPending);
        _stage.Frames(1);

        Assert.Equal(new[] { scene, "Menu" }, _stage.ScenesAsked);
        Assert.Equal(unlockedAfter, ProcessValues.Of(Engine).NivelesDesbloqueados);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
    }

    /// <summary>
    /// The art names read left to right, so 2 stars give "star star star-empty". A null means the
    /// whole row of stars is expected to be hidden, as on a run's card.
    /// </summary>
    [Theory]
    [InlineData("Nivel 8", 3, "star star star", "Well done!")]
    [InlineData("Nivel 8", 2, "star star star-empty", "Solved with a hint")]
    [InlineData("Nivel 8", 1, "star star-empty star-empty", "Skipped this time")]
    [InlineData("RunMode1", 0, null, "Run complete!")]
    public void TheEndCardShowsTheStarsItIsToldAndReplaysItsOwnScene(string scene, int stars, string? arts, string message)
    {
        _stage.Load(scene);
        // The flag opens the card with time stopped and tells it the stars; here the test does.
        _stage.Find(EndPanel).SetActive(true);
        // The method is called by its name in a string, so renaming ShowWin is not caught by the
        // compiler. The panel is switched on first, as the existing order of opening and telling
        // requires.
        _stage.Find(EndPanel).SendMessage("ShowWin", stars);
        Engine.Time.TimeScale = 0f;
        _stage.Frames(1);

        Assert.Equal(arts is not null, _stage.Find(EndPanel + "/Card/Stars").ActiveSelf);
        // A run has no stars but leads on all the same, to the next run.
        Assert.True(_stage.Find(EndPanel + "/Card/NextButton").ActiveSelf);
        if (arts is not null)
        {
            string shown = string.Join(" ", new[] { "Left", "Middle", "Right" }.Select(s => _stage.Component<UiImage>(EndPanel + "/Card/Stars/" + s).Art));
            Assert.Equal(arts, shown);
        }
        Assert.Equal(message, _stage.Component<UiText>(EndPanel + "/Card/Message").Text);
        Assert.True(_stage.Component<Button>(EndPanel + "/Card/NextButton").DefaultAction);

        _stage.Click(EndPanel + "/Card/ReplayButton");
        _stage.Frames(1);
        Assert.Equal(new[] { scene, scene }, _stage.ScenesAsked);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void SoundButtonFlipsTheListenerPauseAndShowsIt()
    {
        _stage.Load("Nivel 15");
        _stage.Click(Hud + "/TopBar/PauseButton");
        _stage.Frames(1);
        string sound = PauseButtons + "/Sound";

        // Sound off and pause are two separate states of the listener: this button flips
        // ListenerPaused, while pausing sets ListenerVolume to 0. That is why both can hold at
        // once here.
        _stage.Click(sound);
        Assert.True(Engine.Audio.ListenerPaused);
        Assert.Equal("button-sound-off", _stage.Component<UiImage>(sound).Art);

        _stage.Click(sound);
        Assert.False(Engine.Audio.ListenerPaused);
        Assert.Equal("button-sound-on", _stage.Component<UiImage>(sound).Art);
        // The sound switch leaves the pause alone.
        Assert.Equal(0f, Engine.Audio.ListenerVolume);
        Assert.True(_stage.Find(PausePanel).ActiveSelf);
    }

    [Fact]
    public void EscapeTogglesThePausePanelAndMSwitchesTheSound()
    {
        _stage.Load("Nivel 2");

        // Tap releases the key again in a second frame, so the next Escape counts as a fresh press
        // and closes the panel.
        _stage.Tap(Key.Escape);
        Assert.True(_stage.Find(PausePanel).ActiveSelf);
        Assert.Equal(0f, Engine.Time.TimeScale);

        _stage.Tap(Key.Escape);
        Assert.False(_stage.Find(PausePanel).ActiveSelf);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);

        _stage.Tap(Key.M);
        Assert.True(Engine.Audio.ListenerPaused);
    }

    [Fact]
    public void EscapeDoesNotPauseOnceTheEndPanelHasHiddenThePauseButton()
    {
        _stage.Load("Nivel 3");
        // Only the button is hidden and the end panel stays shut, which shows that the button's
        // visibility alone decides whether Escape may pause.
        _stage.Find(Hud + "/TopBar/PauseButton").SetActive(false);

        _stage.Tap(Key.Escape);

        Assert.False(_stage.Find(PausePanel).ActiveSelf);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(Hud + "/TopBar/PauseButton")]
    [InlineData(PausePanel + "/Card/Continue")]
    public void ButtonsClickEvenWhenTheyHideTheirOwnPanel(string button)
    {
        _stage.Load("Nivel 11");
        // Continue can only be clicked with the pause panel open, so that case opens it first.
        if (button.StartsWith(PausePanel, StringComparison.Ordinal))
        {
            _stage.Click(Hud + "/TopBar/PauseButton");
            _stage.Frames(1);
        }
        // Drops the ui_click of the click that opened the panel, which would otherwise satisfy the
        // check below by itself.
        _stage.Audio.ClearRecords();

        _stage.Click(button);

        Assert.Contains(_stage.Audio.Records, r => r.Action == AudioAction.Play && r.Sound == "ui_click");
        // The sound must also not be stopped when the click switches its own button's panel off.
        Assert.DoesNotContain(_stage.Audio.Records, r => r.Action == AudioAction.Stop && r.Sound == "ui_click");
    }

    // ---- the desktop's keys and window ------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LosingTheWindowsFocusPausesTheLevelUnlessItIsOver(bool endPanelUp)
    {
        _stage.Load("Nivel 2");
        if (endPanelUp) _stage.Find(Hud + "/TopBar/PauseButton").SetActive(false);

        // Reports the window as having lost focus. With the pause button showing, the panel opens
        // and time drops to 0; with it hidden, the panel stays shut and time keeps running at 1.
        Engine.Window.Report(false);
        _stage.Frames(2);
        Assert.Equal(!endPanelUp, _stage.Find(PausePanel).ActiveSelf);
        Assert.Equal(endPanelUp ? 1f : 0f, Engine.Time.TimeScale);

        // Coming back leaves the panel for the player to close.
        Engine.Window.Report(true);
        _stage.Frames(2);
        Assert.Equal(!endPanelUp, _stage.Find(PausePanel).ActiveSelf);
    }

    [Theory]
    [InlineData("Nivel 5")]
    [InlineData("RunMode1")]   // through the run gate, as a run's game manager has no level to reload
    public void RRestartsTheLevelEvenWhilePaused(string scene)
    {
        _stage.Load(scene);
        _stage.Tap(Key.Escape);
        // Tap's two frames are enough here: the press asks for the scene and it has been built by
        // the time Tap returns.
        _stage.Tap(Key.R);
        Assert.Equal(new[] { scene, scene }, _stage.ScenesAsked);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.N, "Nivel 3", 3, "Nivel 4")]
    [InlineData(Key.Enter, "Nivel 3", 3, "Nivel 4")]
    // A run's card leads on to the next run, and the last run's back to the menu (on its run panel).
    [InlineData(Key.N, "RunMode1", 0, "RunMode2")]
    [InlineData(Key.Enter, "RunMode2", 0, "RunMode3")]
    [InlineData(Key.N, "RunMode3", 0, "Menu")]
    public void OnTheEndCardNOrEnterGoesToTheNextLevel(Key key, string scene, int stars, string next)
    {
        _stage.Load(scene);
        _stage.Find(EndPanel).SetActive(true);
        _stage.Find(EndPanel).SendMessage("ShowWin", stars);
        Engine.Time.TimeScale = 0f;
        _stage.Frames(1);

        _stage.Tap(key);
        _stage.Frames(2);
        Assert.Equal(new[] { scene, next }, _stage.ScenesAsked);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void TheKeyboardReachesAPinAndPullsItAsAClickWould()
    {
        _stage.Load("Nivel 1");
        _stage.Tap(Key.Tab);
        // At most nine Tabs in all, so a scene in which focus never reaches a pin ends in a failed
        // check instead of an endless loop.
        for (int i = 0; i < 8 && Engine.Focus.Current is not FocusTarget; i++) _stage.Tap(Key.Tab);
        Entity pin = Engine.Focus.Current!.Entity;
        Assert.Equal("Llave", pin.Tag);

        _stage.Tap(Key.Enter);
        _stage.Frames(2);
        Assert.Contains(Engine.Log.Lines, l => l.Text == "Salio la punta");
        // Ninety frames are a second and a half at the stage's step of 1/60, time for the pulled
        // pin to leave and be destroyed.
        _stage.Frames(90);
        Assert.True(pin.IsDestroyed);
    }

    private List<T> All<T>() where T : class
    {
        var found = new List<T>();
        Engine.ActiveScene.GetComponentsInScene(found, includeInactive: true);
        return found;
    }
}
