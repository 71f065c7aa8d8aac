using System.Collections.Concurrent;
using Sendero.Platform;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Headless;

/// <summary>
/// The content of a run of many engines, read once. Art, animations, sounds, materials and the layer tables
/// are only read after they are loaded, so engines on every thread share one copy. The checked scene files
/// and templates are shared too, but a scene source reuses scratch space while it builds, so it serves one
/// engine at a time: an engine borrows one (see <see cref="GameSetup.LeaseEngine"/>) and gives it back when
/// its run is over, and the next engine finds everything already read and checked.
/// </summary>
public sealed class SharedContent
{
    private readonly ConcurrentBag<PooledScenes> _idle = new();
    private readonly IReadOnlyList<LogLine> _loadLines;
    private int _made;

    private SharedContent(string contentRoot, string? scenesRoot, GameContent content, IReadOnlyList<LogLine> loadLines)
    {
        ContentRoot = contentRoot;
        ScenesRoot = scenesRoot;
        Content = content;
        _loadLines = loadLines;
    }

    /// <summary>The content folder the content was read from (full path).</summary>
    public string ContentRoot { get; }

    /// <summary>The folder of the scene files, when it is not <see cref="ContentRoot"/> (full path).</summary>
    public string? ScenesRoot { get; }

    public GameContent Content { get; }

    /// <summary>Scene sources made so far: about one per engine running at once.</summary>
    public int SceneSourcesMade => _made;

    /// <summary>Reads the content folder; the scene files come from <paramref name="scenesRoot"/> when given.</summary>
    public static SharedContent Load(string contentRoot, string? scenesRoot = null)
    {
        var log = new Log();
        string root = Path.GetFullPath(contentRoot);
        GameContent content = GameContent.Load(root, log);
        return new SharedContent(root, scenesRoot is null ? null : Path.GetFullPath(scenesRoot), content, log.Lines.ToArray());
    }

    /// <summary>Whether a setup names the folders this content was read from.</summary>
    public bool Serves(GameSetup setup) =>
        PathsEqual(setup.ContentRoot, ContentRoot) && PathsEqual(setup.ScenesRoot ?? setup.ContentRoot, ScenesRoot ?? ContentRoot);

    /// <summary>What loading the content wrote (broken files); every engine's log starts with it.</summary>
    internal void WriteLoadLinesTo(Log log)
    {
        for (int i = 0; i < _loadLines.Count; i++) log.Write(_loadLines[i].Level, _loadLines[i].Text);
    }

    /// <summary>A scene source for one engine until <see cref="GiveBack"/>; its problems go to that engine's log.</summary>
    internal PooledScenes Borrow(Engine engine)
    {
        if (!_idle.TryTake(out PooledScenes? scenes))
        {
            Interlocked.Increment(ref _made);
            var forward = new ForwardingLog();
            ISceneSource source = ScenesRoot is null
                ? GameSetup.CreateSceneSource(Content, forward.Log)
                : GameSetup.CreateSceneSource(Content, forward.Log, ScenesRoot);
            scenes = new PooledScenes(source, forward);
        }
        scenes.Forward.Target = engine.Log;
        return scenes;
    }

    internal void GiveBack(PooledScenes scenes)
    {
        scenes.Forward.Target = null;
        _idle.Add(scenes);
    }

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);

    internal sealed record PooledScenes(ISceneSource Source, ForwardingLog Forward);

    /// <summary>The log a pooled scene source writes to: each line goes on to the engine that has it now.</summary>
    internal sealed class ForwardingLog
    {
        public ForwardingLog() => Log = new Log { Sink = line => Target?.Write(line.Level, line.Text) };

        public Log Log { get; }
        public Log? Target { get; set; }
    }
}
