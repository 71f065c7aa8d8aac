/*
 * Checks which menu panels are open after a load, a return from another scene or a button. Panel
 * states are written as eight digits, 1 for active, so one string compares the whole set. A scene
 * records its world in Values.EsElMundo, and the next menu reads that value to choose a panel
 * before recording its own. Posicionador picks the world panel from the finished count; Gate lets
 * the player into the run scenes and moves between them.
 */
using Sendero.Game.Shell;

namespace Sendero.Tests.Shell;

public sealed class MenuPanelsTests : IDisposable
{
    private readonly ShellWorld _world = new();

    public void Dispose() => _world.Dispose();

    // Panel states read in the order Menu, PanelNiveles, Mundo1 to Mundo5, RunMode.
    [Theory]
    [InlineData(0, "10000000", "10000000")]
    [InlineData(0, "01111111", "01111111")]
    [InlineData(1, "10000000", "01100000")]
    [InlineData(2, "10111111", "01010001")]
    [InlineData(3, "10000001", "01001001")]
    [InlineData(3, "11111110", "01001000")]
    [InlineData(4, "10000000", "01000100")]
    [InlineData(5, "10000000", "01000010")]
    [InlineData(99, "01111110", "10000001")]
    [InlineData(6, "10101010", "10101010")]
    [InlineData(-1, "10101010", "10101010")]
    [InlineData(98, "01010101", "01010101")]
    public void MenuOpensOnThePanelOfTheLastWorld(int lastWorld, string scenePanels, string expected)
    {
        // Both values go in before Load, because the menu picks its panel while loading. World 3
        // over "10000001" gives "01001001": Menu closes, PanelNiveles and Mundo3 open, RunMode is
        // left alone. The value 99 opens Menu and RunMode and closes the rest, while 0, 6, -1 and
        // 98 change nothing.
        _world.Values.EsElMundo = lastWorld;
        _world.InitialPanels = scenePanels;
        _world.Load("Menu");

        Assert.Equal(expected, _world.PanelStates());
    }

    [Fact]
    public void MenuRecordsItsOwnValueFromItsFirstFrameOn()
    {
        _world.Values.EsElMundo = 3;
        _world.Load("Menu");

        // The old 3 has been used by now and is replaced by the menu's own 0, so it cannot choose
        // a panel twice.
        Assert.Equal(0, _world.Values.EsElMundo);
    }

    [Fact]
    public void LevelInstanceOnlyRecords()
    {
        _world.Values.EsElMundo = 4;
        _world.Load("Nivel 23");

        // Level 23 lies in world 3, which overwrites the 4 set above.
        Assert.Equal(3, _world.Values.EsElMundo);
    }

    [Theory]
    [InlineData("Nivel 23", "01001000")]
    [InlineData("Nivel 40", "01000100")]
    [InlineData("RunMode2", "10000001")]
    public void BackFromASceneOpensItsPanel(string from, string expected)
    {
        // Nothing is put in Values by hand here: the scene being left must record its own world
        // for the menu to find.
        _world.Load(from);
        _world.Frames(2);
        _world.Manager.Entity.SendMessage(nameof(GameManagerScript.SalirAlMenu));
        _world.Frames(1);

        Assert.Equal("Menu", _world.Engine.ActiveScene.Name);
        Assert.Equal(expected, _world.PanelStates());
    }

    [Theory]
    [InlineData(-3, "01100011")]
    [InlineData(0, "01100011")]
    [InlineData(9, "01100011")]
    [InlineData(10, "01010011")]
    [InlineData(19, "01010011")]
    [InlineData(20, "01001011")]
    [InlineData(29, "01001011")]
    [InlineData(30, "01000111")]
    [InlineData(40, "01000111")]
    [InlineData(41, "10111011")]
    [InlineData(int.MaxValue, "10111011")]
    public void LevelPanelOpensTheWorldOfTheNextLevel(int count, string expected)
    {
        // Mundo5 and RunMode start on: this operation never touches them.
        _world.InitialPanels = "10111011";
        _world.Load("Menu");
        // The world is that of level count + 1: 9 leads to level 10 in Mundo1, 10 to level 11 in
        // Mundo2. Negative counts open Mundo1, 40 stays in Mundo4 though no level follows, and
        // from 41 up no panel changes.
        _world.Posicionador.CambiadorPadreGameManager(count);

        Assert.Equal(expected, _world.PanelStates());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(39)]
    [InlineData(41)]
    [InlineData(-40)]
    public void RunModeStaysClosedUnlessEveryLevelIsDone(int count)
    {
        _world.InitialPanels = "10000001";
        _world.Load("Menu");
        _world.Gate.CambiadorPadreGameManagerRunMode(count);
        // A wrongly requested scene would load in this frame and show up in ScenesLoaded.
        _world.Frames(1);

        Assert.False(_world.Disponible.ActiveSelf);
        Assert.True(_world.TextoNoDisponible.ActiveSelf);
        Assert.Equal(new[] { "Menu" }, _world.Engine.ScenesLoaded);
    }

    [Fact]
    public void RunModeOpensTheFirstRunSceneAtForty()
    {
        _world.Load("Menu");
        // Opening a run from the menu leaves time and volume at 0, whereas ReiniciarNivel and
        // NextRun on the gate set both back to 1.
        _world.Engine.Time.TimeScale = 0f;
        _world.Engine.Audio.ListenerVolume = 0f;
        _world.Values.NivelesDesbloqueados = 40;
        _world.Manager.Entity.SendMessage(nameof(GameManagerScript.BotonNivelesActualesCambiaCanvasRunMode));
        Assert.True(_world.Disponible.ActiveSelf);
        _world.Frames(1);

        Assert.Equal("RunMode1", _world.Engine.ActiveScene.Name);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        Assert.Equal(0f, _world.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void RunRestartWhilePausedGivesTimeAndVolumeBack()
    {
        _world.Load("RunMode2");
        _world.Manager.Entity.SendMessage(nameof(GameManagerScript.PausarJuego));
        // The pause came from the manager but the restart goes to the gate's entity, so the gate
        // must undo a pause it did not start.
        _world.Gate.Entity.SendMessage(nameof(GMRunMode.ReiniciarNivel));
        _world.Frames(1);

        Assert.Equal(new[] { "RunMode2", "RunMode2" }, _world.Engine.ScenesLoaded);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(1f, _world.Engine.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData("RunMode1", "RunMode2", null)]
    [InlineData("RunMode2", "Menu", "10000001")]   // the last run: back to the menu, on its run panel
    public void NextRunLeadsOnToTheNextRunSceneAndAfterTheLastToTheRunPanel(string from, string expected, string? panels)
    {
        _world.Load(from);
        _world.Frames(1);
        // The end card holds time still.
        _world.Engine.Time.TimeScale = 0f;
        _world.Engine.Audio.ListenerVolume = 0f;
        _world.Gate.Entity.SendMessage(nameof(GMRunMode.NextRun));
        _world.Frames(1);

        Assert.Equal(expected, _world.Engine.ActiveScene.Name);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(1f, _world.Engine.Audio.ListenerVolume);
        // The first case ends in a run scene and not the menu, so it gives null and skips the
        // panel check.
        if (panels is not null) Assert.Equal(panels, _world.PanelStates());
    }
}
