using Sendero.Platform;
using Sendero.Platform.Entities;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// What became of the level being played: the game time the hero first reached the flag, and the game time
/// he first died, since the scene was entered. The flag and the hero write it; tools that replay a level read it.
/// A new scene (a restart too) starts it over. There is one per engine, kept in its run state, so several engines
/// in one process (tests) never see each other's level.
/// </summary>
public sealed class LevelOutcome
{
    private static readonly Func<Engine, LevelOutcome> Create = static e => new LevelOutcome(e);

    private readonly Engine _engine;
    private Scene? _scene;
    private double? _flagReachedAt;
    private double? _heroDiedAt;

    private LevelOutcome(Engine engine) => _engine = engine;

    /// <summary>The report of this engine's current scene.</summary>
    public static LevelOutcome Of(Engine engine) => engine.RunState(Create);

    /// <summary>The flag's part: the hero's contact with it has begun.</summary>
    public static void FlagReached(Component reporter)
    {
        LevelOutcome outcome = Of(reporter.Engine);
        outcome.FollowScene();
        outcome._flagReachedAt ??= outcome._engine.Time.Now;
    }

    /// <summary>The hero's part: a death operation has begun.</summary>
    public static void HeroDied(Component reporter)
    {
        LevelOutcome outcome = Of(reporter.Engine);
        outcome.FollowScene();
        outcome._heroDiedAt ??= outcome._engine.Time.Now;
    }

    /// <summary>Game seconds at the first touch of the flag by the hero in this scene, or null.</summary>
    public double? FlagReachedAt
    {
        get
        {
            FollowScene();
            return _flagReachedAt;
        }
    }

    /// <summary>Game seconds at the hero's first death in this scene, or null.</summary>
    public double? HeroDiedAt
    {
        get
        {
            FollowScene();
            return _heroDiedAt;
        }
    }

    /// <summary>Forgets what has been reported so far.</summary>
    public void Clear()
    {
        _scene = _engine.ActiveScene;
        _flagReachedAt = null;
        _heroDiedAt = null;
    }

    // A report belongs to the scene it was made in: a scene load, a restart included, starts a blank one.
    private void FollowScene()
    {
        if (!ReferenceEquals(_scene, _engine.ActiveScene)) Clear();
    }
}
