/*
 * Drives the game manager as scene buttons do, by sending operation names to its entity inside a
 * ShellWorld that holds the engine, save file, level buttons and panels. A typical test seeds the
 * file, loads a scene, sends operations and runs one frame so that a requested scene change
 * happens, then checks the scene, the count of finished levels, the file bytes and the enabled
 * buttons. The shared Values outlive a scene change, while RestartProcess puts the sound switch
 * back on. Time scale and listener volume belong to pausing; ListenerPaused belongs to the sound
 * switch.
 */
using Sendero.Game.LevelEnd;
using Sendero.Game.Shell;
using Sendero.Platform.Services;

namespace Sendero.Tests.Shell;

public sealed class GameManagerTests : IDisposable
{
    private readonly ShellWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the whole expected file for a count, so the tests compare every byte and not just the
    /// number.
    /// </summary>
    private static byte[] OurFile(int value) => ProgressBytes.Build(CargarYGuardar.LibraryName, value);

    /// <summary>
    /// Goes through the message system by method name, so a renamed or hidden operation shows up
    /// here as it would for a button.
    /// </summary>
    private void Send(string operation) => _world.Manager.Entity.SendMessage(operation);

    [Fact]
    public void FirstStartWritesZeroAndEnablesOnlyTheFirstLevel()
    {
        _world.Load("Menu");

        Assert.Equal(1, _world.EnabledButtons());
        // With no file to read, loading the menu creates one holding 0. The one enabled button
        // fits the rule of finished levels plus one.
        Assert.Equal(OurFile(0), _world.ReadFile());
    }

    [Fact]
    public void CreationSetsTheFrameRateAndAppliesTheSoundSwitch()
    {
        // Both values start out wrong, so the checks pass only if loading the scene really sets
        // them.
        _world.Engine.Time.TargetFrameRate = 25;
        _world.Engine.Audio.ListenerPaused = true;
        _world.Load("Nivel 1");

        Assert.Equal(60, _world.Engine.Time.TargetFrameRate);
        Assert.False(_world.Engine.Audio.ListenerPaused);
    }

    /// <summary>
    /// The columns are the count before, the level won and the count after, which is the larger of
    /// the two: 2 and 3 give 3, while 3 and 1 stay at 3.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(0, 1, 1)]
    [InlineData(39, 40, 40)]
    public void AWinIsSavedWhenItsCardOpensAndTheMenuButtonChangesNothingMore(int before, int level, int after)
    {
        _world.WriteFile(OurFile(before));
        _world.Load("Nivel " + level);
        // Kept now because the menu loaded further down brings its own manager.
        var levelManager = _world.Manager;

        Assert.Equal(LevelAssists.StarsWithoutHelp, levelManager.RecordWin());

        Assert.Equal("Nivel " + level, _world.Engine.ActiveScene.Name);
        // The file already holds the new count while the level is still the active scene, so
        // closing the game on the card loses nothing.
        Assert.Equal(OurFile(after), _world.ReadFile());
        // RecordWin leaves the current level as it was, unlike DesbloquearNivel on an unsaved win,
        // which moves it on by one.
        Assert.Equal(level, levelManager.NivelActual);
        Assert.Equal(LevelAssists.StarsWithoutHelp, LevelStars.Of(_world.Engine).Best(level));

        // The win is already counted, so this only leads to the menu; counting it again would turn
        // 3 into 4.
        Send(nameof(GameManagerScript.DesbloquearNivel));
        _world.Frames(1);
        Assert.Equal("Menu", _world.Engine.ActiveScene.Name);
        Assert.Equal(after, _world.Values.NivelesDesbloqueados);
        Assert.Equal(OurFile(after), _world.ReadFile());
        // Finished levels plus the next one are open, held to the number of levels: 3 gives 4
        // buttons, and 40 stays at 40 instead of 41.
        Assert.Equal(Math.Min(after + 1, ShellWorld.Levels), _world.EnabledButtons());
    }

    [Theory]
    [InlineData(3, "Nivel 4")]
    [InlineData(39, "Nivel 40")]
    [InlineData(40, "Menu")]
    public void NextLevelSavesTheWinAndLoadsTheLevelAfterOrTheMenuAfterTheLast(int level, string next)
    {
        _world.Load("Nivel " + level);
        // Pausing first puts time and volume at 0, so the last two checks prove that leaving gives
        // them back.
        Send(nameof(GameManagerScript.PausarJuego));
        Send(nameof(GameManagerScript.NextLevel));
        // Read before the frame that changes the scene, so the save must happen within the
        // operation itself.
        Assert.Equal(OurFile(level), _world.ReadFile());
        _world.Frames(1);

        Assert.Equal(next, _world.Engine.ActiveScene.Name);
        // No file was seeded, so the count goes from 0 straight to the level played; it is not
        // raised one at a time.
        Assert.Equal(level, _world.Values.NivelesDesbloqueados);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(1f, _world.Engine.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData(2, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(0, 1, 1)]
    [InlineData(39, 40, 40)]
    public void LeavingAFinishedLevelRaisesTheCountOnlyPastTheHighest(int before, int level, int after)
    {
        _world.WriteFile(OurFile(before));
        _world.Load("Nivel " + level);
        var levelManager = _world.Manager;
        Send(nameof(GameManagerScript.PausarJuego));
        Send(nameof(GameManagerScript.DesbloquearNivel));
        _world.Frames(1);

        Assert.Equal("Menu", _world.Engine.ActiveScene.Name);
        Assert.Equal(after, _world.Values.NivelesDesbloqueados);
        // The current level moves on only when the win raises the count: before 2, level 3 gives
        // 4, but before 3, level 3 stays at 3.
        Assert.Equal(before < level ? level + 1 : level, levelManager.NivelActual);
        Assert.Equal(OurFile(after), _world.ReadFile());
        Assert.Equal(Math.Min(after + 1, ShellWorld.Levels), _world.EnabledButtons());
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(1f, _world.Engine.Audio.ListenerVolume);
    }

    /// <summary>
    /// Three of the operations load a scene and ContinuarJuego stays in place, yet all four must
    /// undo the pause.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameManagerScript.SalirAlMenu), "Menu")]
    [InlineData(nameof(GameManagerScript.VolverAlManu), "Menu")]
    [InlineData(nameof(GameManagerScript.ReiniciarNivel), "Nivel 5")]
    [InlineData(nameof(GameManagerScript.ContinuarJuego), "Nivel 5")]
    public void LeavingPauseGivesTimeAndVolumeBack(string operation, string sceneAfter)
    {
        _world.Load("Nivel 5");
        Send(nameof(GameManagerScript.PausarJuego));
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        Assert.Equal(0f, _world.Engine.Audio.ListenerVolume);

        Send(operation);
        _world.Frames(1);

        Assert.Equal(sceneAfter, _world.Engine.ActiveScene.Name);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(1f, _world.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void RestartLoadsTheSameLevelAgain()
    {
        _world.Load("Nivel 5");
        Send(nameof(GameManagerScript.ReiniciarNivel));
        _world.Frames(1);

        // The scene name is the same before and after, so only the list of loads shows that a
        // restart took place.
        Assert.Equal(new[] { "Nivel 5", "Nivel 5" }, _world.Engine.ScenesLoaded);
    }

    [Fact]
    public void SoundSwitchCarriesOverScenesButNotOverAProcessStart()
    {
        _world.Load("Menu");
        Send(nameof(GameManagerScript.SilenciarJuego));
        // The flag reads the opposite of its name: false goes with a paused listener, true with
        // sound playing.
        Assert.False(_world.Values.Silenciado);
        Assert.True(_world.Engine.Audio.ListenerPaused);

        Send(nameof(GameManagerScript.SilenciarJuego));
        Assert.True(_world.Values.Silenciado);
        Assert.False(_world.Engine.Audio.ListenerPaused);

        // A third press leaves the sound off, so the next scene has an off state to carry over.
        Send(nameof(GameManagerScript.SilenciarJuego));
        _world.Load("Nivel 2");
        Assert.True(_world.Engine.Audio.ListenerPaused);

        _world.RestartProcess();
        // Paused by hand so that the load must clear it; otherwise the last check could pass
        // without the switch being applied.
        _world.Engine.Audio.ListenerPaused = true;
        _world.Load("Menu");
        Assert.True(_world.Values.Silenciado);
        Assert.False(_world.Engine.Audio.ListenerPaused);
    }

    [Fact]
    public void PauseAndSoundAreSeparateSwitches()
    {
        _world.Load("Nivel 3");
        Send(nameof(GameManagerScript.SilenciarJuego));
        Send(nameof(GameManagerScript.PausarJuego));
        Assert.True(_world.Engine.Audio.ListenerPaused);
        // Pausing mutes through the volume and the switch through ListenerPaused, so undoing one
        // leaves the other alone.
        Assert.Equal(0f, _world.Engine.Audio.ListenerVolume);

        Send(nameof(GameManagerScript.ContinuarJuego));
        Assert.Equal(1f, _world.Engine.Audio.ListenerVolume);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.True(_world.Engine.Audio.ListenerPaused);

        // A volume that is neither 0 nor 1 would show up if the sound switch wrote to it.
        _world.Engine.Audio.ListenerVolume = 0.25f;
        Send(nameof(GameManagerScript.SilenciarJuego));
        Assert.False(_world.Engine.Audio.ListenerPaused);
        Assert.Equal(0.25f, _world.Engine.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData(0, "Menu")]
    [InlineData(7, "Nivel 7")]
    [InlineData(12, "Nivel 12")]
    [InlineData(40, "Nivel 40")]
    public void LevelChoiceLoadsItsSceneAndLeavesTimeAlone(int level, string scene)
    {
        _world.Load("Menu");
        // Time and volume are set to 0 directly, not by pausing, to show that choosing a level
        // does not restore them as leaving a pause does.
        _world.Engine.Time.TimeScale = 0f;
        _world.Engine.Audio.ListenerVolume = 0f;
        // The number picks the scene: 0 is the menu, any other listed value the level of that
        // number.
        _world.Manager.Entity.SendMessage(nameof(GameManagerScript.CambiarNivel), level);
        _world.Frames(1);

        Assert.Equal(scene, _world.Engine.ActiveScene.Name);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        Assert.Equal(0f, _world.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void LevelButtonPressLoadsItsLevel()
    {
        _world.Load("Menu");
        // The list counts from 0, so entry 0 is level 1. With nothing finished, level 2 is still
        // off and its press returns false.
        Assert.True(_world.Buttons[0].Press());
        Assert.False(_world.Buttons[1].Press());
        _world.Frames(1);

        Assert.Equal("Nivel 1", _world.Engine.ActiveScene.Name);
    }

    [Fact]
    public void ButtonsAreOnlyEverEnabled()
    {
        _world.WriteFile(OurFile(1));
        _world.InitiallyInteractable = level => level == 6;
        _world.Load("Menu");

        // The scene had button 6 on already; enabling levels 1 and 2 leaves it on.
        Assert.True(_world.Buttons[0].Interactable);
        Assert.True(_world.Buttons[1].Interactable);
        Assert.False(_world.Buttons[2].Interactable);
        Assert.True(_world.Buttons[5].Interactable);
    }

    [Fact]
    public void ShortButtonListIsNoError()
    {
        // A count of 30 asks for 31 buttons while the scene has 3, so enabling must stop at the
        // end of the list.
        _world.WriteFile(OurFile(30));
        _world.ButtonCount = 3;
        _world.Load("Menu");

        Assert.Equal(3, _world.EnabledButtons());
        Assert.Empty(_world.LogTexts(LogLevel.Error));
    }

    [Fact]
    public void HiddenButtonClearsOnTheTenthPressAndOpensEverythingOnTheFifteenth()
    {
        _world.WriteFile(OurFile(5));
        _world.Load("Menu");
        Assert.Equal(6, _world.EnabledButtons());

        for (int press = 1; press <= 15; press++)
        {
            Send(nameof(GameManagerScript.DesbloquearTodosLosNiveles));
            // Presses 1 to 9 leave the seeded 5, presses 10 to 14 leave 0, and press 15 gives 40.
            int expected = press < 10 ? 5 : press < 15 ? 0 : 40;
            Assert.Equal(expected, _world.Values.NivelesDesbloqueados);
            // Only the fifteenth press asks for a scene load. Until that load the buttons still
            // show the 6 opened at the start, because the presses change the count and not the
            // buttons.
            Assert.Equal(press == 15, _world.Engine.SceneLoadPending);
            Assert.Equal(6, _world.EnabledButtons());
        }

        _world.Frames(1);
        Assert.Equal(new[] { "Menu", "Menu" }, _world.Engine.ScenesLoaded);
        Assert.Equal(40, _world.EnabledButtons());
        Assert.Equal(OurFile(40), _world.ReadFile());

        // The press after the fifteenth is the new menu's first: ten of them clear the count again.
        for (int press = 1; press <= 9; press++) Send(nameof(GameManagerScript.DesbloquearTodosLosNiveles));
        Assert.Equal(40, _world.Values.NivelesDesbloqueados);
        // This is the tenth press in the reloaded menu, so it clears the count, which shows that
        // the presses are counted from zero again.
        Send(nameof(GameManagerScript.DesbloquearTodosLosNiveles));
        Assert.Equal(0, _world.Values.NivelesDesbloqueados);
    }

    [Fact]
    public void HiddenButtonCountStartsAgainWithEachMenu()
    {
        _world.WriteFile(OurFile(5));
        _world.Load("Menu");
        // Twelve presses pass the clearing at ten but stop short of fifteen. If the number carried
        // over to the next menu, the three presses below would reach fifteen and open everything.
        for (int press = 1; press <= 12; press++) Send(nameof(GameManagerScript.DesbloquearTodosLosNiveles));
        Assert.Equal(0, _world.Values.NivelesDesbloqueados);

        _world.Manager.Entity.SendMessage(nameof(GameManagerScript.CambiarNivel), 1);
        _world.Frames(1);
        Send(nameof(GameManagerScript.SalirAlMenu));
        _world.Frames(1);

        for (int press = 1; press <= 3; press++) Send(nameof(GameManagerScript.DesbloquearTodosLosNiveles));
        Assert.Equal(0, _world.Values.NivelesDesbloqueados);
        Assert.False(_world.Engine.SceneLoadPending);
    }

    /// <summary>
    /// The count is sent on unchanged, even when negative, and the world shown follows from it: 17
    /// opens world 2, while 0 and -4 open world 1.
    /// </summary>
    [Theory]
    [InlineData(17, 2)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public void LevelPanelButtonPassesTheCountAndLogsIt(int count, int worldShown)
    {
        _world.Load("Menu");
        _world.Values.NivelesDesbloqueados = count;
        Send(nameof(GameManagerScript.BotonNivelesActualesCambiaCanvas));

        Assert.Equal(new[] { ("CambiadorPadreGameManager", count) }, _world.WorldMessages.Received);
        Assert.Contains(_world.LogTexts(LogLevel.Info), t => t == count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(_world.Panels["Mundo" + worldShown].ActiveSelf);
        Assert.Empty(_world.GateMessages.Received);
    }

    [Fact]
    public void RunModeButtonPassesTheCountAndLogsNothing()
    {
        _world.Load("Menu");
        _world.Values.NivelesDesbloqueados = 23;
        // Loading the menu may log lines of its own, so only the lines added after this point are
        // compared.
        int linesBefore = _world.Engine.Log.Lines.Count;
        Send(nameof(GameManagerScript.BotonNivelesActualesCambiaCanvasRunMode));

        Assert.Equal(new[] { ("CambiadorPadreGameManagerRunMode", 23) }, _world.GateMessages.Received);
        Assert.Equal(linesBefore, _world.Engine.Log.Lines.Count);
        Assert.Empty(_world.WorldMessages.Received);
    }

    /// <summary>
    /// A null stands for an address that must be refused, with one warning and nothing opened. The
    /// line break comes out as %0A because the opener gets the parsed form of the address and not
    /// the raw text.
    /// </summary>
    [Theory]
    [InlineData("https://sendero.example/privacidad", "https://sendero.example/privacidad")]
    [InlineData("mailto:privacidad@sendero.example", "mailto:privacidad@sendero.example")]
    [InlineData("https://sendero.example/privacidad\n--x", "https://sendero.example/privacidad%0A--x")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("", null)]
    public void PrivacyLinkOpensOnlyWebAndMailAddressesAsParsed(string address, string? handedOn)
    {
        _world.Engine.Services.Settings.Set(Settings.PrivacyPolicyUrl, address);
        _world.Load("Menu");
        Send(nameof(GameManagerScript.PoliticasURL));

        var opener = (RecordingUrlOpener)_world.Engine.Services.UrlOpener;
        Assert.Equal(handedOn is not null ? new[] { handedOn } : Array.Empty<string>(), opener.Opened);
        Assert.Equal(handedOn is not null ? 0 : 1, _world.LogTexts(LogLevel.Warning).Count);
    }
}
