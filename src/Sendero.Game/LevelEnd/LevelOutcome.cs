using Sendero.Game.Hero;
using Sendero.Platform;
using Sendero.Platform.Entities;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// What became of the level being played: the pins pulled so far, in order, the game time the hero first reached
/// the flag, the game time he first died and what killed him, and in a run the game times the hero walked into each room and
/// it came on screen,
/// since the scene was entered. The pins, the flag, the hero and a run's room camera write it; the hint, the loss
/// card and tools that replay a level read it.
/// A new scene (a restart too) starts it over. There is one per engine, kept in its run state, so several engines
/// in one process (tests) never see each other's level.
/// </summary>
public sealed class LevelOutcome
{
    private static readonly Func<Engine, LevelOutcome> Create = static e => new LevelOutcome(e);

    private readonly Engine _engine;
    private readonly List<string> _pinsPulled = new();
    private readonly List<double> _roomsEnteredAt = new();
    private readonly List<double> _roomsShownAt = new();
    private Scene? _scene;
    private double? _flagReachedAt;
    private double? _heroDiedAt;
    private DeathCause _heroKilledBy;

    private LevelOutcome(Engine engine) => _engine = engine;

    /// <summary>The report of this engine's current scene.</summary>
    public static LevelOutcome Of(Engine engine) => engine.RunState(Create);

    /// <summary>A pin's part: it has been pulled, by its name. A pin says so once, at its first pull.</summary>
    public static void PinPulled(Component pin)
    {
        LevelOutcome outcome = Of(pin.Engine);
        outcome.FollowScene();
        outcome._pinsPulled.Add(pin.Entity.Name);
    }

    /// <summary>The flag's part: the hero's contact with it has begun.</summary>
    public static void FlagReached(Component reporter)
    {
        LevelOutcome outcome = Of(reporter.Engine);
        outcome.FollowScene();
        outcome._flagReachedAt ??= outcome._engine.Time.Now;
    }

    /// <summary>The hero's part: a death operation has begun. The first death's cause is the one kept.</summary>
    public static void HeroDied(Component reporter, DeathCause cause)
    {
        LevelOutcome outcome = Of(reporter.Engine);
        outcome.FollowScene();
        if (outcome._heroDiedAt is not null) return;
        outcome._heroDiedAt = outcome._engine.Time.Now;
        outcome._heroKilledBy = cause;
    }

    /// <summary>A run's room camera: the hero has walked into this room (rooms come in order, each once; the first
    /// as the run starts).</summary>
    public static void RoomEntered(Component reporter, int room) => Of(reporter.Engine).Note(room, isShown: false);

    /// <summary>A run's room camera: the view has come to rest on this room.</summary>
    public static void RoomShown(Component reporter, int room) => Of(reporter.Engine).Note(room, isShown: true);

    private void Note(int room, bool isShown)
    {
        FollowScene();
        List<double> times = isShown ? _roomsShownAt : _roomsEnteredAt;
        // A room passed over on the way (the skip's leap) counts as reached with the one beyond it.
        while (times.Count <= room) times.Add(_engine.Time.Now);
    }

    /// <summary>The hazard whose death message is being delivered right now (see <see cref="HeroKill"/>);
    /// null between messages.</summary>
    internal DeathCause? NamedKiller { get; set; }

    /// <summary>The names of the pins pulled in this scene, in the order they were pulled.</summary>
    public IReadOnlyList<string> PinsPulled
    {
        get
        {
            FollowScene();
            return _pinsPulled;
        }
    }

    /// <summary>In a run, game seconds at which the hero walked into each room, the first at the start; empty in a level.</summary>
    public IReadOnlyList<double> RoomsEnteredAt
    {
        get
        {
            FollowScene();
            return _roomsEnteredAt;
        }
    }

    /// <summary>In a run, game seconds at which the view came to rest on each room, the first at the start; empty in a level.</summary>
    public IReadOnlyList<double> RoomsShownAt
    {
        get
        {
            FollowScene();
            return _roomsShownAt;
        }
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

    /// <summary>What killed the hero at his first death in this scene, or null while he lives.</summary>
    public DeathCause? HeroKilledBy => HeroDiedAt is null ? null : _heroKilledBy;

    /// <summary>Forgets what has been reported so far.</summary>
    public void Clear()
    {
        _scene = _engine.ActiveScene;
        _pinsPulled.Clear();
        _roomsEnteredAt.Clear();
        _roomsShownAt.Clear();
        _flagReachedAt = null;
        _heroDiedAt = null;
        _heroKilledBy = DeathCause.Unknown;
    }

    // A report belongs to the scene it was made in: a scene load, a restart included, starts a blank one.
    private void FollowScene()
    {
        if (!ReferenceEquals(_scene, _engine.ActiveScene)) Clear();
    }
}
