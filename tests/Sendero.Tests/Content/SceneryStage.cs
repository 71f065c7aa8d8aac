using System.Numerics;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content;

/// <summary>
/// One small scene written around shipped templates, with the shipped content and a floor whose top is at
/// y = -4. The pointer, when a test uses it, is given in world metres; the engine sees it through its view
/// and picks the topmost drawn collider, as in the game.
/// </summary>
internal sealed class SceneryStage : IDisposable
{
    public const float Dt = 1f / 60f;
    private const string SceneName = "Stage";

    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    private readonly ScratchScenes _scratch = new("scenery");
    private readonly WorldPointer _pointer = new();

    public SceneryStage(params string[] entities)
    {
        string floor = """{ "name": "Floor", "tag": "Ground", "layer": "Ground", "position": [0, -4.5], "components": [ { "type": "BoxCollider", "Size": [8, 1] } ] }""";
        _scratch.Write(SceneName, $$"""{ "scene": "{{SceneName}}", "entities": [ {{string.Join(",\n", entities.Prepend(floor))}} ] }""");
        var log = new Log();
        JsonSceneSource source = Content.Value.CreateSceneSource(_scratch.Root, log, typeof(GameManagerScript).Assembly);
        Engine = new Engine(AppServices.ForTests(_scratch.Top), source);
        Content.Value.InstallInto(Engine);
        Engine.Pointer.Source = _pointer;
        Engine.LoadScene(SceneName);
        Engine.RunFrame(Dt);
        Assert.Null(Engine.LastSceneError);
    }

    public Engine Engine { get; }

    public HeadlessAudioBackend Audio => (HeadlessAudioBackend)Engine.Audio.Backend;

    public void RunUntil(double gameSeconds)
    {
        while (Engine.Time.Now < gameSeconds) Engine.RunFrame(Dt);
    }

    /// <summary>An entity by its path of names from a root, active or not.</summary>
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
        throw new Xunit.Sdk.XunitException($"no entity '{path}' in the stage");
    }

    public T Component<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    public int LogCount(string text) => Engine.Log.Lines.Count(l => l.Text == text);

    public int Plays(string clip) => Audio.Records.Count(r => r.Action == AudioAction.Play && r.Sound == clip);

    /// <summary>The button goes down over that world point for one frame and comes up the next.</summary>
    public void Click(Vector2 world)
    {
        Vector2 screen = Engine.Pointer.WorldToScreen(world);
        _pointer.Sample = new PointerSample(screen, ButtonHeld: true);
        Engine.RunFrame(Dt);
        _pointer.Sample = new PointerSample(screen, ButtonHeld: false);
        Engine.RunFrame(Dt);
    }

    public void Dispose() => _scratch.Dispose();

    private sealed class WorldPointer : IPointerSource
    {
        public PointerSample Sample = new(new Vector2(-100, -100), false, Present: false);
        public PointerSample Read() => Sample;
    }
}
