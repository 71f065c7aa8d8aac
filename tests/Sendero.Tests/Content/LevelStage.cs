using System.Numerics;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Scenes;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;
using Sendero.Platform.UI;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content;

/// <summary>
/// The real scenes/ folder in an engine wired as the game wires it (content installed, the engine's own
/// pointer routing), with a pointer and keys the test drives and a note of every scene the engine asked for.
/// </summary>
internal sealed class LevelStage : IDisposable
{
    public const float Dt = 1f / 60f;

    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    private readonly string _root;
    private readonly ManualPointer _pointer = new();
    private readonly ManualKeys _keys = new();
    private readonly AskingSource _scenes;

    /// <param name="scenesRoot">Scene files of a folder of the test's own instead of the repository's; the rest of
    /// the content is still the repository's.</param>
    public LevelStage(string? scenesRoot = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "sendero-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        Engine = new Engine(AppServices.ForTests(_root), new CodeSceneSource());
        Content.Value.InstallInto(Engine);
        _scenes = new AskingSource(scenesRoot is null
            ? Content.Value.CreateSceneSource(Engine.Log, typeof(GameManagerScript).Assembly)
            : Content.Value.CreateSceneSource(scenesRoot, Engine.Log, typeof(GameManagerScript).Assembly));
        Engine.SceneSource = _scenes;
        Engine.Pointer.Source = _pointer;
        Engine.Keyboard.Source = _keys;
    }

    public Engine Engine { get; }

    /// <summary>Every scene name the engine tried to build, in order, found or not.</summary>
    public IReadOnlyList<string> ScenesAsked => _scenes.Asked;

    public HeadlessAudioBackend Audio => (HeadlessAudioBackend)Engine.Audio.Backend;

    public void Load(string scene)
    {
        Engine.LoadScene(scene);
        Frames(2);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(Dt);
    }

    /// <summary>Warnings and errors the log holds.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        foreach (LogLine line in Engine.Log.Lines)
            if (line.Level != LogLevel.Info) problems.Add(line.Level + ": " + line.Text);
        return problems;
    }

    /// <summary>An entity of the active scene by its path of names from a root, active or not.</summary>
    public Entity Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (Entity root in Engine.ActiveScene.Roots)
        {
            if (root.Name != rootName) continue;
            Entity? found = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        throw new Xunit.Sdk.XunitException($"no entity '{path}' in scene '{Engine.ActiveScene.Name}'");
    }

    public T Component<T>(string path) where T : Component =>
        Find(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    /// <summary>A click where the widget was laid out: the button goes down one frame and up the next.</summary>
    public void Click(string path)
    {
        Vector2 at = Component<UiRect>(path).ScreenRect.Center;
        _pointer.Sample = new PointerSample(at, ButtonHeld: true);
        Engine.RunFrame(Dt);
        _pointer.Sample = new PointerSample(at, ButtonHeld: false);
        Engine.RunFrame(Dt);
    }

    /// <summary>A click on a point of the world, through the camera, as <see cref="Click"/> makes one.</summary>
    public void ClickWorld(Vector2 world)
    {
        Vector2 at = Engine.Pointer.WorldToScreen(world);
        _pointer.Sample = new PointerSample(at, ButtonHeld: true);
        Engine.RunFrame(Dt);
        _pointer.Sample = new PointerSample(at, ButtonHeld: false);
        Engine.RunFrame(Dt);
    }

    /// <summary>A key goes down for one frame and comes up the next.</summary>
    public void Tap(Key key)
    {
        _keys.Down.Add(key);
        Engine.RunFrame(Dt);
        _keys.Down.Remove(key);
        Engine.RunFrame(Dt);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private sealed class ManualPointer : IPointerSource
    {
        public PointerSample Sample = new(new Vector2(-100, -100), false, Present: false);
        public PointerSample Read() => Sample;
    }

    private sealed class ManualKeys : IKeySource
    {
        public readonly HashSet<Key> Down = new();
        public bool IsDown(Key key) => Down.Contains(key);
    }

    private sealed class AskingSource : ISceneSource
    {
        private readonly ISceneSource _inner;
        public readonly List<string> Asked = new();

        public AskingSource(ISceneSource inner) => _inner = inner;

        public string? Build(Scene scene)
        {
            Asked.Add(scene.Name);
            return _inner.Build(scene);
        }

        public bool Exists(string sceneName) => _inner.Exists(sceneName);

        public Template? FindTemplate(string path) => _inner.FindTemplate(path);

        public SolutionFile.Result? FindSolution(string sceneName) => _inner.FindSolution(sceneName);
    }
}
