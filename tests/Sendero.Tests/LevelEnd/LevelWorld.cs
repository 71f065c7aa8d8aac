using System.Numerics;
using Sendero.Game;
using Sendero.Game.LevelEnd;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Pins;

namespace Sendero.Tests.LevelEnd;

/// <summary>Stands in for the hero: notes the finish message the flag sends.</summary>
internal sealed class FinishRecorder : Behaviour
{
    public int Received;

    public void Termino() => Received++;
}

/// <summary>Stands in for the interstitial ad manager: counts the requests that reach it.</summary>
internal sealed class InterstitialRecorder : Behaviour
{
    public LevelWorld World = null!;

    public void ShowInterstitial() => World.InterstitialsReceived++;
}

/// <summary>
/// Levels 1 to 6, a run scene and a bare menu, built in code. Each level has its game manager, the flag with
/// its trigger area, a disabled box collider, a finish sound and a state machine, the end panel, the pause
/// and skip buttons, an ad-manager entity, and a stand-in hero waiting away from the flag. The fields name
/// the objects of the scene built last; the values of the run start from their defaults with the engine.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public const string FinishSound = "fin";
    public static readonly Vector2 FlagAt = new(0f, 0f);
    private static readonly Vector2 WaitingAt = new(-20f, 0f);

    private const string Sounds = """
    { "sounds": { "fin": { "wave": "sine", "frequency": 660, "duration": 0.5, "volume": 0.5 } } }
    """;

    public readonly Engine Engine;
    private readonly string _dataFolder;
    public readonly HeadlessAudioBackend Audio = new();

    public bool WithGameManager = true;
    public bool FlagBeforeGameManager;
    public float RunModeAdDelay = 5f;

    public int InterstitialsReceived;

    public Bandera Flag = null!;
    public BoxCollider FlagBox = null!;
    public AnimationWatch FlagAnimation = null!;
    public GameManagerScript? Manager;
    public Entity Hero = null!;
    public FinishRecorder HeroMessages = null!;
    public Entity AdManager = null!;
    public Entity EndPanel = null!;
    public Entity PauseButton = null!;
    public Entity SkipButton = null!;

    public LevelWorld()
    {
        var scenes = new CodeSceneSource();
        scenes.Add("Menu", s => s.CreateEntity("Menu"));
        for (int level = 1; level <= 6; level++)
        {
            int n = level;
            scenes.Add("Nivel " + n, s => BuildLevel(s, n, runMode: false));
        }
        scenes.Add("RunMode1", s => BuildLevel(s, 1, runMode: true));

        // A folder of its own: a win writes the stars file there.
        _dataFolder = Path.Combine(Path.GetTempPath(), "sendero-level-end-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(AppServices.ForTests(_dataFolder), scenes);
        Engine.Animation.Library = TestAnimations.Library();
        var library = new SoundLibrary();
        library.AddFile("test-sounds.json", Sounds);
        Assert.Empty(library.Errors);
        Engine.Audio.Library = library;
        Engine.Audio.Backend = Audio;
    }

    public ProcessValues Values => ProcessValues.Of(Engine);

    public void Dispose()
    {
        try { if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true); }
        catch (IOException) { }
    }

    public string SceneName => Engine.ActiveScene.Name;

    public void Load(string scene)
    {
        Engine.LoadScene(scene);
        Engine.RunFrame(Dt);
    }

    public void Frame() => Engine.RunFrame(Dt);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for this many seconds of game time at the present time scale.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / (Dt * Engine.Time.TimeScale));
        Frames(frames);
    }

    /// <summary>The hero steps onto the flag; the contact begins in this frame.</summary>
    public void Touch(Entity? who = null)
    {
        (who ?? Hero).Position = FlagAt;
        Frame();
    }

    public void StepAway(Entity? who = null)
    {
        (who ?? Hero).Position = WaitingAt;
        Frame();
    }

    /// <summary>Something else that can touch the flag, with the given tag.</summary>
    public Entity AddWalker(string tag)
    {
        Entity e = Engine.ActiveScene.CreateEntity("Otro");
        e.Tag = tag;
        e.Position = WaitingAt;
        e.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, GravityScale = 0f });
        e.AddComponent(new BoxCollider { Size = new Vector2(0.5f, 0.5f) });
        e.AddComponent<FinishRecorder>();
        Engine.ActiveScene.Enter(e);
        return e;
    }

    public int FinishSoundsPlayed()
    {
        int n = 0;
        foreach (AudioRecord r in Audio.Records) if (r.Action == AudioAction.Play && r.Sound == FinishSound) n++;
        return n;
    }

    public List<string> InfoLines()
    {
        var lines = new List<string>();
        foreach (LogLine line in Engine.Log.Lines) if (line.Level == LogLevel.Info) lines.Add(line.Text);
        return lines;
    }

    private void BuildLevel(Scene s, int level, bool runMode)
    {
        Manager = null;
        if (FlagBeforeGameManager) BuildFlag(s, runMode);
        if (WithGameManager)
        {
            Manager = s.CreateEntity("GameManager").AddComponent<GameManagerScript>();
            Manager.NivelActual = level;
        }
        if (!FlagBeforeGameManager) BuildFlag(s, runMode);

        Hero = s.CreateEntity("Player");
        Hero.Tag = "Player";
        Hero.LocalPosition = WaitingAt;
        Hero.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, GravityScale = 0f });
        Hero.AddComponent(new BoxCollider { Size = new Vector2(0.5f, 0.5f) });
        HeroMessages = Hero.AddComponent<FinishRecorder>();
    }

    private void BuildFlag(Scene s, bool runMode)
    {
        Entity canvas = s.CreateEntity("Canvas");
        EndPanel = s.CreateEntity("PantallaFinal", canvas);
        EndPanel.SetActive(false);
        PauseButton = s.CreateEntity("BotonPausa", canvas);
        SkipButton = s.CreateEntity("BotonSaltar", canvas);
        AdManager = s.CreateEntity("AdManager");
        AdManager.AddComponent<InterstitialRecorder>().World = this;

        Entity flag = s.CreateEntity("Bandera");
        flag.LocalPosition = FlagAt;
        flag.AddComponent(new CircleCollider { Radius = 0.5f, IsTrigger = true });
        FlagBox = new BoxCollider { Size = new Vector2(0.2f, 2f), Enabled = false };
        flag.AddComponent(FlagBox);
        flag.AddComponent(new SoundSource { Clip = FinishSound });
        FlagAnimation = TestAnimations.Animate(flag, TestAnimations.Flag);
        Flag = flag.AddComponent<Bandera>();
        Flag.PantallaFinal = EndPanel;
        Flag.BotonPausa = PauseButton;
        Flag.BotonSaltar = SkipButton;
        Flag.AdManager = AdManager;
        Flag.EsNivelRunMode = runMode;
        Flag.TiempoActivarAdEnRunMode = RunModeAdDelay;
    }
}
