/*
 * Drives the shipped menu scene in a headless engine and checks its panels, level buttons, intro,
 * keyboard use, saved choices and error card. Each test calls StartMenu first, which builds the
 * engine, installs the content, optionally sets the progress count and loads the menu; the helpers
 * then work on that engine through slash-separated entity paths. Press calls a button directly,
 * while Click and Tap go through the pointer and keyboard sources and need WithHands beforehand.
 * Scene loads and most visible changes take a frame to show, so the helpers run frames after
 * acting. Progress and preferences go to a temporary folder that Dispose deletes.
 */
using Sendero.Game;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Audio;
using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Messaging;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform.UI;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content;

/// <summary>The real menu scene, loaded from scenes/ with the real content, keeps what its panels promise.</summary>
public sealed class MenuSceneTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));
    /// <summary>
    /// Kept in paging order, since ActiveWorlds joins the names in this order.
    /// </summary>
    private static readonly string[] WorldNames = { "Mundo1", "Mundo2", "Mundo3", "Mundo4", "Mundo5" };

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and no saved
    /// progress leaks from one into another.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "sendero-menu-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until StartMenu has run, so the other helpers cannot be used before it.
    /// </summary>
    private Engine _engine = null!;

    public void Dispose()
    {
        // A test that saved nothing may leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>A fresh engine on the menu, one frame run. A count given here is taken as already loaded this run.</summary>
    private void StartMenu(int? unlocked = null, string? scenesRoot = null, AppServices? services = null)
    {
        GameContent content = Content.Value;
        // Without a scenesRoot the content's own scenes are used; the error card test passes a
        // scratch folder holding a deliberately broken level.
        ISceneSource scenes = scenesRoot is null
            ? content.CreateSceneSource(new Log(), typeof(GameManagerScript).Assembly)
            : content.CreateSceneSource(scenesRoot, new Log(), typeof(GameManagerScript).Assembly);
        _engine = new Engine(services ?? AppServices.ForTests(_dataFolder), scenes);
        content.InstallInto(_engine);
        // Both values must be in place before the menu loads, because its first frame already acts
        // on them. With no count given, the start is a first start.
        if (unlocked is int count)
        {
            ProcessValues.Of(_engine).NivelesDesbloqueados = count;
            ProcessValues.Of(_engine).PrimeraVez = false;
        }
        Load("Menu");
    }

    /// <summary>
    /// LoadScene only requests the scene; the frame that follows makes the switch, so the active
    /// scene can be inspected on return.
    /// </summary>
    private void Load(string scene)
    {
        _engine.LoadScene(scene);
        _engine.RunFrame(Dt);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _engine.RunFrame(Dt);
    }

    /// <summary>
    /// The first segment is matched against the scene's roots and the rest goes to FindChild, so
    /// "Canvas/Menu/Play" looks for "Menu/Play" under "Canvas". Returns null when nothing is there,
    /// which tests use to prove that something is absent; At throws instead.
    /// </summary>
    private Entity? Find(string path)
    {
        int slash = path.IndexOf('/');
        string root = slash < 0 ? path : path[..slash];
        foreach (Entity e in _engine.ActiveScene.Roots)
            if (e.Name == root) return slash < 0 ? e : e.FindChild(path[(slash + 1)..]);
        return null;
    }

    private Entity At(string path) => Find(path) ?? throw new Xunit.Sdk.XunitException($"no entity at \"{path}\"");

    /// <summary>
    /// Bypasses the pointer, so it works even while the intro covers the menu and would swallow a
    /// click. The frame afterwards lets the effect of the press show.
    /// </summary>
    private void Press(string path)
    {
        Button button = At(path).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no button at \"{path}\"");
        Assert.True(button.Press(), $"the button at \"{path}\" took no press");
        _engine.RunFrame(Dt);
    }

    private GameManagerScript Manager => At("GameManager").GetComponent<GameManagerScript>()!;

    /// <summary>
    /// Lists all the worlds switched on, not just the first, so two pages open at once would give
    /// "Mundo1,Mundo2" and fail a comparison with a single name.
    /// </summary>
    private string ActiveWorlds()
    {
        var on = new List<string>();
        foreach (string w in WorldNames) if (At("Canvas/PanelNiveles/Worlds/" + w).ActiveSelf) on.Add(w);
        return string.Join(",", on);
    }

    /// <summary>
    /// Reads the entity's own flag only, so a child can count as active while a panel above it is
    /// hidden.
    /// </summary>
    private bool Active(string path) => At(path).ActiveSelf;

    // ---- the level buttons ----------------------------------------------------------------------

    [Fact]
    public void TheFortyLevelButtonsAreListedInLevelOrderOnTheirWorldsAndCallTheirLevel()
    {
        StartMenu();
        List<Button> buttons = Manager.BotonesMenu;
        Assert.Equal(40, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            int level = i + 1;
            Button b = buttons[i];
            Assert.Same(At("GameManager"), b.Target);
            Assert.Equal("CambiarNivel", b.Operation);
            Assert.Equal(level, b.Argument);
            Assert.Equal(level.ToString(), b.Entity.FindChild("Number")!.GetComponent<UiText>()!.Text);
            // Ten levels to a world: level 10 gives 9 / 10 + 1 = 1 and level 11 gives 2. Level 40
            // gives 4, so "Mundo5" holds none of these buttons.
            Assert.True(b.Entity.IsDescendantOf(At($"Canvas/PanelNiveles/Worlds/Mundo{(level - 1) / 10 + 1}")), $"level {level} is on the wrong world");
            Assert.True(Content.Value.Art.Has(b.LockedArt), $"level {level} has no lock art");
        }
    }

    [Fact]
    public void FirstStartOpensOnlyTheFirstLevelAndWritesAProgressFileOfZero()
    {
        StartMenu();
        List<Button> buttons = Manager.BotonesMenu;
        for (int i = 0; i < buttons.Count; i++) Assert.Equal(i == 0, buttons[i].Interactable);

        byte[] file = File.ReadAllBytes(Path.Combine(_dataFolder, "datos.dat"));
        Assert.Equal(0x0B, file[^1]);
        // The count is the four bytes just before the closing byte, hence the offset of length -
        // 5.
        Assert.Equal(0, BitConverter.ToInt32(file, file.Length - 5));
    }

    /// <summary>
    /// The count is of levels already finished, so the next one is count + 1: after 9 comes level
    /// 10, still on "Mundo1", and after 10 comes level 11 on "Mundo2". With all 40 finished there
    /// is no next level, and the last world with levels opens.
    /// </summary>
    [Theory]
    [InlineData(0, "Mundo1")]
    [InlineData(9, "Mundo1")]
    [InlineData(10, "Mundo2")]
    [InlineData(27, "Mundo3")]
    [InlineData(40, "Mundo4")]
    public void PlayOpensTheWorldOfTheNextLevelWithItsLevelsOpen(int unlocked, string world)
    {
        StartMenu(unlocked);
        Press("Canvas/Menu/Play");

        Assert.False(Active("Canvas/Menu"));
        Assert.True(Active("Canvas/PanelNiveles"));
        Assert.Equal(world, ActiveWorlds());
        List<Button> buttons = Manager.BotonesMenu;
        // The finished levels and the next one are open: a count of 9 opens indices 0 to 9, which
        // are ten buttons.
        for (int i = 0; i < buttons.Count; i++) Assert.Equal(i <= unlocked, buttons[i].Interactable);
    }

    [Fact]
    public void TheArrowsPageThroughAllFiveWorldsAndBackGoesToTheMainMenu()
    {
        StartMenu();
        Press("Canvas/Menu/Play");
        // The row of worlds does not wrap round, so the first has no "Previous" and the last no
        // "Next".
        Assert.Null(Find("Canvas/PanelNiveles/Worlds/Mundo1/Previous"));
        for (int w = 1; w < 5; w++)
        {
            Press($"Canvas/PanelNiveles/Worlds/Mundo{w}/Next");
            Assert.Equal($"Mundo{w + 1}", ActiveWorlds());
        }
        Assert.Null(Find("Canvas/PanelNiveles/Worlds/Mundo5/Next"));
        Press("Canvas/PanelNiveles/Worlds/Mundo5/Previous");
        Assert.Equal("Mundo4", ActiveWorlds());

        Press("Canvas/PanelNiveles/Back");
        Assert.True(Active("Canvas/Menu"));
        Assert.False(Active("Canvas/PanelNiveles"));
        // Going back switches off the world page as well as its panel, so no old page is left on
        // for the next visit.
        Assert.Equal("", ActiveWorlds());
    }

    // ---- the run mode ---------------------------------------------------------------------------

    [Fact]
    public void RunModeBeforeTheFortiethLevelShowsTheNotAvailableCardOverTheMenu()
    {
        // One short of the forty needed, so this is the last count that must still be refused.
        StartMenu(unlocked: 39);
        Assert.False(Active("Canvas/RunMode"));
        Press("Canvas/Menu/RunModeButton");

        Assert.True(Active("Canvas/RunMode"));
        Assert.True(Active("Canvas/Menu"));
        Assert.False(Active("Canvas/RunMode/Card/Disponible"));
        Assert.True(Active("Canvas/RunMode/Card/TextoNoDisponible"));
        Assert.False(_engine.SceneLoadPending);

        Press("Canvas/RunMode/Card/Back");
        Assert.False(Active("Canvas/RunMode"));
        Assert.True(Active("Canvas/Menu"));
    }

    [Fact]
    public void RunModeWithAllFortyLevelsAsksForTheFirstRun()
    {
        StartMenu(unlocked: 40);
        // Pressed directly, because the Press helper runs a frame, which would carry out the load
        // and clear the pending flag before it could be checked.
        At("Canvas/Menu/RunModeButton").GetComponent<Button>()!.Press();
        Assert.True(_engine.SceneLoadPending);
        Frames(1);
        Assert.Equal("RunMode1", _engine.ActiveScene.Name);
    }

    // ---- the intro ------------------------------------------------------------------------------

    [Fact]
    public void TheIntroShowsItsLogoOverTheTitleAndItsCoverFadesAfterSixSeconds()
    {
        StartMenu();
        var fader = At("Canvas/Menu/Intro").GetComponent<SceneFader>()!;
        UiImage cover = fader.img!;
        Assert.True(fader.Logo!.ActiveSelf);
        Assert.True(fader.texto!.ActiveSelf);
        Assert.True(cover.Visible);
        Assert.Equal(1f, cover.Color.A);

        // The intro's logo and text lie exactly over the menu's own title and tagline.
        AssertSamePlace(At("Canvas/Menu/Title"), fader.Logo);
        AssertSamePlace(At("Canvas/Menu/Tagline"), fader.texto);

        // With the frame from StartMenu this is 301 frames, just over 5 s, and the cover is still
        // opaque. The next 70 frames reach about 6.2 s, inside the fade, and the last two steps
        // end at about 7.4 s, when it must be gone.
        Frames(5 * 60);
        Assert.Equal(1f, cover.Color.A);
        Frames(70);
        float midway = cover.Color.A;
        Assert.InRange(midway, 0.05f, 0.95f);
        Frames(10);
        Assert.True(cover.Color.A < midway, "the cover did not keep fading");
        Frames(60);
        Assert.True(cover.Color.A <= 0.01f, $"the cover is still at {cover.Color.A}");
        Assert.True(fader.Logo.ActiveSelf);
    }

    /// <summary>
    /// Equal size and equal screen centre mean the same rectangle on screen, however the two parts
    /// are anchored or parented.
    /// </summary>
    private static void AssertSamePlace(Entity menuPart, Entity introPart)
    {
        UiRect a = menuPart.GetComponent<UiRect>()!, b = introPart.GetComponent<UiRect>()!;
        Assert.Equal(a.Size, b.Size);
        Assert.Equal(a.ScreenRect.Center, b.ScreenRect.Center);
    }

    [Fact]
    public void ASecondVisitRemovesTheIntroWithoutDrawingItsCover()
    {
        StartMenu();
        // The second load uses the same engine, so what the first visit left in memory is still
        // there and marks this one as a repeat.
        Frames(30);
        Load("Menu");

        // The cover was laid out in that first frame but never shown.
        foreach (UiNode node in _engine.Rendering.Ui.Nodes)
            if (node.Entity.Name == "Cover") Assert.False(node.Image!.Visible);
        Assert.Null(Find("Canvas/Menu/Intro"));
        Assert.True(Active("Canvas/Menu"));
    }

    // ---- clicks, keys and the player's choices -----------------------------------------------------

    private readonly PointerEventQueue _pointer = new();
    /// <summary>
    /// HeldKeys reads this same set, so adding or removing a key takes effect on the next frame
    /// without replacing the source.
    /// </summary>
    private readonly HashSet<Key> _keysDown = new();

    private sealed class HeldKeys(HashSet<Key> down) : IKeySource
    {
        public bool IsDown(Key key) => down.Contains(key);
    }

    /// <summary>
    /// Belongs after StartMenu, since it attaches the sources to the current engine and a new
    /// engine would not have them.
    /// </summary>
    private void WithHands()
    {
        _engine.Pointer.Source = _pointer;
        _engine.Keyboard.Source = new HeldKeys(_keysDown);
    }

    /// <summary>A click as short as the mouse allows, in the middle of the widget, then a few frames.</summary>
    private void Click(string path)
    {
        Vector2 at = At(path).GetComponent<UiRect>()!.ScreenRect.Center;
        // Press and release are queued before any frame runs, so a click that begins and ends
        // between two frames must still be noticed.
        _pointer.Push(new PointerSample(at, true));
        _pointer.Push(new PointerSample(at, false));
        Frames(3);
    }

    /// <summary>
    /// One frame down and one frame up, so that tapping the same key again counts as a new press
    /// and not as one long hold.
    /// </summary>
    private void Tap(Key key)
    {
        _keysDown.Add(key);
        Frames(1);
        _keysDown.Remove(key);
        Frames(1);
    }

    [Fact]
    public void TheIntroTakesNoClicksAndDoesNotPlayAgainWhenTheMainMenuComesBack()
    {
        StartMenu();
        WithHands();
        // One second in, the cover is still opaque and must hold the click back; the eight seconds
        // further on take the test well past the fade.
        Frames(60);
        Click("Canvas/Menu/Play");
        Assert.False(Active("Canvas/PanelNiveles"), "a click went through the intro");

        Frames(8 * 60);
        Click("Canvas/Menu/Play");
        Assert.True(Active("Canvas/PanelNiveles"));
        Click("Canvas/PanelNiveles/Back");
        Assert.True(Active("Canvas/Menu"));

        // Back on the main menu the intro stays over: no cover, and Play takes the very next click.
        Assert.False(At("Canvas/Menu/Intro/Cover").GetComponent<UiImage>()!.Visible);
        Click("Canvas/Menu/Play");
        Assert.True(Active("Canvas/PanelNiveles"));
    }

    [Fact]
    public void TheKeyboardAloneOpensTheLevelsAndTurnsTheirPages()
    {
        // Twelve finished levels make level 13 the next one, which is why the page opened below is
        // "Mundo2".
        StartMenu(unlocked: 12);
        WithHands();
        Frames(8 * 60);
        Tap(Key.Tab);
        Assert.Same(At("Canvas/Menu/Play").GetComponent<Button>(), _engine.Focus.Current);
        Tap(Key.Enter);
        Frames(1);
        Assert.Equal("Mundo2", ActiveWorlds());

        // Right goes along the page, and past its last thing turns it; Left comes back the same way.
        for (int i = 0; i < 30 && ActiveWorlds() == "Mundo2"; i++) Tap(Key.Right);
        Assert.Equal("Mundo3", ActiveWorlds());
        // Leads from "Mundo3" back through "Mundo2" to "Mundo1". The limit of 30 taps turns focus
        // that gets stuck into a failed assertion instead of an endless loop.
        for (int i = 0; i < 30 && ActiveWorlds() != "Mundo1"; i++) Tap(Key.Left);
        Assert.Equal("Mundo1", ActiveWorlds());

        // A level tile takes the focus and Enter opens its level.
        Tap(Key.Down);
        for (int i = 0; i < 30 && _engine.Focus.Current?.Entity.Name != "Nivel 1"; i++) Tap(Key.Tab);
        Tap(Key.Enter);
        Frames(1);
        Assert.Equal("Nivel 1", _engine.ActiveScene.Name);
    }

    [Theory]
    [InlineData("", true, "")]
    [InlineData("file:///etc/passwd", false, "file:///etc/passwd")]
    public void ThePrivacyLinkShowsTheGamesOwnTextOrSaysTheAddressDidNotOpen(string address, bool ownText, string shown)
    {
        StartMenu();
        // Set once the menu is already running, so the address has to be read when the button is
        // pressed, not when the scene loads.
        _engine.Services.Settings.Set(Settings.PrivacyPolicyUrl, address);
        Press("Canvas/Menu/Privacy");
        Assert.True(Active("Canvas/PrivacyCard/Panel"));
        Assert.Equal(ownText, Active("Canvas/PrivacyCard/Panel/Card/OwnText"));
        Assert.Equal(!ownText, Active("Canvas/PrivacyCard/Panel/Card/NotOpened"));
        // The address that was not opened must be readable on the card.
        if (!ownText)
            Assert.Contains(shown, At("Canvas/PrivacyCard/Panel/Card/NotOpened/Address").GetComponent<UiText>()!.Text);

        // The card's OK is its next step: N closes it.
        WithHands();
        Tap(Key.N);
        Frames(2);
        Assert.False(Active("Canvas/PrivacyCard/Panel"));
    }

    [Fact]
    public void SoundAndTextSizeAreKeptForTheNextStart()
    {
        // Preferences are loaded from the test's data folder, so the choices made below are
        // written where the second start can find them.
        var services = new AppServices(new DataFolder(_dataFolder), new Settings(), new RecordingUrlOpener())
        {
            Preferences = Preferences.Load(new DataFolder(_dataFolder), new Log()),
        };
        StartMenu(services: services);
        Press("Canvas/Menu/Sound");
        Press("Canvas/Menu/TextSize");
        Assert.True(services.Preferences.LargeText);

        // The next start: a new engine, the same data folder.
        var next = new AppServices(new DataFolder(_dataFolder), new Settings(), new RecordingUrlOpener())
        {
            Preferences = Preferences.Load(new DataFolder(_dataFolder), new Log()),
        };
        StartMenu(services: next);
        // Sound off means that Silenciado is false and the listener is paused. Keep that sense
        // when changing either one.
        Assert.False(ProcessValues.Of(_engine).Silenciado);
        Assert.True(_engine.Audio.ListenerPaused);
        Assert.True(next.Preferences.LargeText);
        Frames(1);
        Assert.Equal("button-round-green", At("Canvas/Menu/TextSize").GetComponent<UiImage>()!.Art);
    }

    // ---- buttons, sound, notice -----------------------------------------------------------------

    [Fact]
    public void EveryButtonAndEverySequenceStepReachesABehaviourThatHandlesIt()
    {
        StartMenu();
        var steps = new List<(string From, Entity? Target, string Operation)>();
        var buttons = new List<Button>();
        // Hidden panels are searched too, since most of the menu's cards are inactive at the start
        // and their buttons would otherwise go unchecked.
        _engine.ActiveScene.GetComponentsInScene(buttons, includeInactive: true);
        foreach (Button b in buttons) steps.Add((b.Entity.Path, b.Target, b.Operation));
        var sequences = new List<MessageSequence>();
        _engine.ActiveScene.GetComponentsInScene(sequences, includeInactive: true);
        foreach (MessageSequence s in sequences)
        {
            // Targets and operations are paired by index, so a list that is longer than the other
            // would leave a step without its partner.
            Assert.Equal(s.Targets.Count, s.Operations.Count);
            for (int i = 0; i < s.Targets.Count; i++) steps.Add((s.Entity.Path, s.Targets[i], s.Operations[i]));
        }
        Assert.True(buttons.Count >= 40, "the menu has its level buttons");
        foreach (var (from, target, operation) in steps)
        {
            Assert.True(target is not null, $"'{from}' has no target for \"{operation}\"");
            bool handled = false;
            // One handling behaviour on the target is enough, and components that are not
            // behaviours do not count. Only the types are examined, so no operation is actually
            // run.
            foreach (Component c in target!.Components)
                handled |= c is Behaviour && MessageDispatch.Handles(c.GetType(), operation);
            Assert.True(handled, $"'{from}' sends \"{operation}\" to '{target.Path}', which has no such operation");
        }
    }

    [Fact]
    public void TheSoundButtonSwitchesTheSoundAndItsIconAndClicks()
    {
        StartMenu();
        // The cast holds because StartMenu uses the test services here, whose backend keeps a
        // record of the sounds played.
        var backend = (HeadlessAudioBackend)_engine.Audio.Backend;
        Press("Canvas/Menu/Play");
        Assert.Contains(backend.Records, r => r.Action == AudioAction.Play && r.Sound == "ui_click");

        Press("Canvas/PanelNiveles/Back");
        Press("Canvas/Menu/Sound");
        Assert.False(ProcessValues.Of(_engine).Silenciado);
        Assert.True(_engine.Audio.ListenerPaused);
        Frames(1);
        var icon = At("Canvas/Menu/Sound").GetComponent<SoundButtonIcon>()!;
        Assert.Equal(icon.OffArt, At("Canvas/Menu/Sound").GetComponent<UiImage>()!.Art);
    }

    [Fact]
    public void ALevelThatFailsToLoadIsExplainedInWrappedLinesUntilDismissed()
    {
        StartMenu();
        // A level that cannot be loaded leaves the menu as the active scene, and the extra frame
        // gives the notice time to appear.
        Load("Nivel 99");
        Frames(1);

        Assert.Equal("Menu", _engine.ActiveScene.Name);
        Assert.True(Active("Canvas/SceneErrorNotice/Panel"));
        string shown = At("Canvas/SceneErrorNotice/Panel/Card/Message").GetComponent<UiText>()!.Text;
        Assert.Contains("Nivel 99", shown);
        int columns = At("Canvas/SceneErrorNotice").GetComponent<SceneErrorNotice>()!.WrapColumns;
        // Wrapping breaks at spaces, so a line may exceed the limit only when it is a single
        // unbroken word.
        foreach (string line in shown.Split('\n'))
            Assert.True(line.Length <= columns || !line.Contains(' '), $"line too long: \"{line}\"");

        Press("Canvas/SceneErrorNotice/Panel/Card/OK");
        Assert.False(Active("Canvas/SceneErrorNotice/Panel"));
        // Dismissing the card also clears the engine's stored error, not just the panel.
        Assert.Null(_engine.LastSceneError);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(60)]
    public void TheErrorCardFitsAnyNumberOfErrorsAndTheLogHasThemAll(int errors)
    {
        using var scratch = new ScratchScenes("menu-error-card");
        // The real menu is copied beside the broken level, because the scratch folder replaces the
        // whole scenes root and the menu must load from there too.
        scratch.Write("Menu", File.ReadAllText(Path.Combine(RepositoryScenesTests.ScenesFolder(), "Menu.json")));
        // Each entity names its own unknown component type, so the number of entities is the
        // number of errors expected.
        IEnumerable<string> broken = Enumerable.Range(0, errors).Select(i => $$"""{ "name": "Roto{{i}}", "components": [ { "type": "NoSuchThing{{i}}" } ] }""");
        scratch.Write("Nivel 1", $$"""{ "scene": "Nivel 1", "entities": [ {{string.Join(", ", broken)}} ] }""");
        StartMenu(scenesRoot: scratch.Root);
        Load("Nivel 1");
        Frames(1);

        Assert.Equal("Menu", _engine.ActiveScene.Name);
        var notice = At("Canvas/SceneErrorNotice").GetComponent<SceneErrorNotice>()!;
        Entity message = At("Canvas/SceneErrorNotice/Panel/Card/Message");
        string[] lines = message.GetComponent<UiText>()!.Text.Split('\n');
        Assert.InRange(lines.Length, 1, notice.MaxLines);
        // Measured for the maximum number of lines and not for those shown now, so the one-error
        // case checks a full card as well.
        Assert.True(message.GetComponent<UiText>()!.BlockHeight(notice.MaxLines) <= message.GetComponent<UiRect>()!.Size.Y,
            "the most lines the card shows fit its message's rect");
        foreach (string line in lines)
            Assert.True(line.Length <= notice.WrapColumns || !line.Contains(' '), $"line too long: \"{line}\"");
        Assert.StartsWith("scenes/Nivel 1.json: entity", lines[0]);
        if (errors > notice.MaxLines) Assert.Matches(@"^and \d+ more \(see the log\)$", lines[^1]);

        // The card may cut the list short, but the log must hold each error on a line of its own.
        // The closing quote after the number keeps "Roto1" from being satisfied by the entry for
        // "Roto10".
        for (int i = 0; i < errors; i++)
            Assert.Contains(_engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith($"scenes/Nivel 1.json: entity \"Roto{i}\"") && !l.Text.Contains('\n'));
    }
}
