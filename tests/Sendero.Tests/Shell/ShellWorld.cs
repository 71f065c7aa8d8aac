/*
 * Builds and drives the shell's scenes for tests, with real files under a temporary folder. The
 * constructor registers one builder per scene and then creates the engine; Load switches scene and
 * runs a frame, which is when the builders' objects become available through the fields. Settings
 * such as InitialPanels, ButtonCount and InitiallyInteractable are read while the menu is being
 * built, so they must be set before it is loaded. RestartProcess swaps the engine but keeps the
 * scene source and the data folder, so saved progress can be checked across runs.
 */
using Sendero.Game;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Tests.Shell;

/// <summary>
/// A small game: the menu with forty level buttons, its panels and gate, forty level scenes and two run
/// scenes, all built in code over a fresh data folder. The fields name the objects of the scene built last.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public const int Levels = 40;

    /// <summary>Panels in the order of <see cref="PanelStates"/>.</summary>
    public static readonly string[] PanelOrder =
        { "Menu", "PanelNiveles", "Mundo1", "Mundo2", "Mundo3", "Mundo4", "Mundo5", "RunMode" };

    public readonly string Root;
    public readonly string DataPath;
    public readonly CodeSceneSource Scenes = new();
    public Engine Engine;

    /// <summary>The menu's panels as the scene has them: one '1' or '0' per panel of <see cref="PanelOrder"/>.</summary>
    public string InitialPanels = "10000000";

    /// <summary>How many level buttons the menu has, and which of them the scene already makes interactable.</summary>
    public int ButtonCount = Levels;
    /// <summary>
    /// Receives the level number, counted from 1, not the index into Buttons.
    /// </summary>
    public Func<int, bool> InitiallyInteractable = _ => false;

    /// <summary>
    /// Level scenes replace only Manager, Progress and Posicionador, and run scenes also Gate; the
    /// other fields keep pointing at the last menu's objects.
    /// </summary>
    public GameManagerScript Manager = null!;
    public CargarYGuardar Progress = null!;
    public List<Button> Buttons = new();
    public Dictionary<string, Entity> Panels = new();
    public Entity Disponible = null!;
    public Entity TextoNoDisponible = null!;
    public PosicionadorDeMundos Posicionador = null!;
    public MessageRecorder WorldMessages = null!;
    public GMRunMode Gate = null!;
    public MessageRecorder GateMessages = null!;

    public ShellWorld(string dataFolder = "data")
    {
        Root = Path.Combine(Path.GetTempPath(), "sendero-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The data folder is not created here, so a test can start without one. Pass a relative
        // name: Path.Combine would drop Root for a rooted path, and Dispose would then leave that
        // folder behind.
        DataPath = Path.Combine(Root, dataFolder);

        Scenes.Add("Menu", BuildMenu);
        for (int level = 1; level <= Levels; level++)
        {
            // A for loop has one variable shared by all its lambdas; without this copy every
            // builder would see 41, the value after the loop ends.
            int n = level;
            Scenes.Add("Nivel " + n, s => BuildLevel(s, n));
        }
        for (int run = 1; run <= 2; run++)
        {
            int n = run;
            Scenes.Add("RunMode" + n, s => BuildRun(s, n));
        }
        Engine = NewEngine();
    }

    public string FilePath => Path.Combine(DataPath, "datos.dat");

    /// <summary>The values of the run that the running engine holds.</summary>
    public ProcessValues Values => ProcessValues.Of(Engine);

    /// <summary>The process ends and starts again: a new engine, with the run's values at their defaults; the files stay.</summary>
    public void RestartProcess() => Engine = NewEngine();

    public void Load(string scene)
    {
        Engine.LoadScene(scene);
        Engine.RunFrame(Dt);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(Dt);
    }

    public void WriteFile(byte[] bytes)
    {
        // Lets a test plant a file before the game has saved anything; an existing folder is left
        // as it is.
        Directory.CreateDirectory(DataPath);
        File.WriteAllBytes(FilePath, bytes);
    }

    /// <summary>
    /// Throws when the file does not exist, so a missing save fails the test at this point.
    /// </summary>
    public byte[] ReadFile() => File.ReadAllBytes(FilePath);

    /// <summary>Number of interactable buttons, counting from level 1, when they form a prefix; -1 otherwise.</summary>
    public int EnabledButtons()
    {
        // On, on, off gives 2; on, off, on gives -1 because a later button is on after the first
        // gap; none on gives 0.
        int count = 0;
        while (count < Buttons.Count && Buttons[count].Interactable) count++;
        for (int i = count; i < Buttons.Count; i++) if (Buttons[i].Interactable) return -1;
        return count;
    }

    public string PanelStates()
    {
        // Needs a menu to have been built, since Panels is empty before that. "10000000" means
        // that only Menu is active.
        var chars = new char[PanelOrder.Length];
        for (int i = 0; i < PanelOrder.Length; i++) chars[i] = Panels[PanelOrder[i]].ActiveSelf ? '1' : '0';
        return new string(chars);
    }

    public List<string> LogTexts(LogLevel level)
    {
        var texts = new List<string>();
        foreach (LogLine line in Engine.Log.Lines) if (line.Level == level) texts.Add(line.Text);
        return texts;
    }

    public void Dispose()
    {
        // A folder that is locked or already gone must not fail a test that has passed. Only
        // IOException is swallowed; a denied access still surfaces.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Engine NewEngine() => new(AppServices.ForTests(DataPath), Scenes);

    private void AddShell(Entity shell)
    {
        Manager = shell.AddComponent<GameManagerScript>();
        Progress = shell.AddComponent<CargarYGuardar>();
    }

    private void BuildMenu(Scene s)
    {
        Entity camera = s.CreateEntity("Camara");
        Entity shell = s.CreateEntity("Shell");
        AddShell(shell);

        Entity row = s.CreateEntity("Botones");
        // A new list, not a cleared one, because the previous menu's manager holds the old list
        // through BotonesMenu.
        Buttons = new List<Button>();
        for (int level = 1; level <= ButtonCount; level++)
        {
            var button = s.CreateEntity("Boton" + level, row).AddComponent<Button>();
            button.Interactable = InitiallyInteractable(level);
            button.Target = shell;
            button.Operation = nameof(GameManagerScript.CambiarNivel);
            // Buttons[0] carries level 1, so the argument is always one more than the index.
            button.Argument = level;
            Buttons.Add(button);
        }

        Panels = new Dictionary<string, Entity>();
        for (int i = 0; i < PanelOrder.Length; i++)
        {
            Entity panel = s.CreateEntity(PanelOrder[i]);
            // InitialPanels needs a character for each panel; a shorter string throws here, and
            // any character but '1' means inactive.
            panel.SetActive(InitialPanels[i] == '1');
            Panels[PanelOrder[i]] = panel;
        }
        Disponible = s.CreateEntity("Disponible", Panels["RunMode"]);
        TextoNoDisponible = s.CreateEntity("TextoNoDisponible", Panels["RunMode"]);
        TextoNoDisponible.SetActive(false);

        Entity worlds = s.CreateEntity("Posicionador");
        Posicionador = worlds.AddComponent<PosicionadorDeMundos>();
        Posicionador.Menu = Panels["Menu"];
        Posicionador.PanelNiveles = Panels["PanelNiveles"];
        Posicionador.Mundo1 = Panels["Mundo1"];
        Posicionador.Mundo2 = Panels["Mundo2"];
        Posicionador.Mundo3 = Panels["Mundo3"];
        Posicionador.Mundo4 = Panels["Mundo4"];
        Posicionador.Mundo5 = Panels["Mundo5"];
        Posicionador.RunMode = Panels["RunMode"];
        // The recorder shares the entity that the manager gets as posicionadorMundos, just as
        // GateMessages shares the gate's.
        WorldMessages = worlds.AddComponent<MessageRecorder>();

        Entity gate = s.CreateEntity("RunModeGate");
        Gate = gate.AddComponent<GMRunMode>();
        Gate.Disponible = Disponible;
        Gate.TextoNoDisponible = TextoNoDisponible;
        GateMessages = gate.AddComponent<MessageRecorder>();

        // Wired last because the manager refers to objects created throughout this method.
        Manager.BotonesMenu = Buttons;
        Manager.CamaraParaElSonido = camera;
        Manager.posicionadorMundos = worlds;
        Manager.GmRunMode = gate;
    }

    private void BuildLevel(Scene s, int level)
    {
        AddShell(s.CreateEntity("GameManager"));
        Manager.NivelActual = level;
        Posicionador = s.CreateEntity("Mundo").AddComponent<PosicionadorDeMundos>();
        Posicionador.EsUnNivel = true;
        // Integer division puts ten levels in each world: 10 gives 1, 11 gives 2 and 40 gives 4,
        // so no level scene uses world 5.
        Posicionador.ElMundoActualEs = (level - 1) / 10 + 1;
    }

    private void BuildRun(Scene s, int run)
    {
        AddShell(s.CreateEntity("GameManager"));
        Gate = s.CreateEntity("RunModeGate").AddComponent<GMRunMode>();
        Gate.RunModeNivelActual = run;
        Posicionador = s.CreateEntity("Mundo").AddComponent<PosicionadorDeMundos>();
        Posicionador.EsUnNivel = true;
        // Lies outside the worlds 1 to 4 that BuildLevel assigns, so a run scene is never taken
        // for one of them.
        Posicionador.ElMundoActualEs = 99;
    }
}
