using System.Numerics;
using Sendero.Game;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Vandrel;

/// <summary>
/// A level's liquid. Before its first frame it builds a fixed pool of drops under "_metaBalls" from element 0
/// of <see cref="WaterDropsObjects"/> and starts throwing them from its own position, one every
/// <see cref="DelayBetweenParticles"/> seconds or all at once. In dynamic mode (the default) it keeps
/// re-throwing every drop that has expired; the pool never grows or shrinks.
/// Scene data names it "Vandrel.Vandrel_Spawner" (or plainly "Vandrel_Spawner").
/// </summary>
public sealed class Vandrel_Spawner : Behaviour
{
    internal const string ContainerName = "_metaBalls";
    internal const string FillColorProperty = "_Color";
    internal const string StrokeColorProperty = "_StrokeColor";
    internal const string DefaultSupportAddress = "support@sendero.example";
    internal const string DefaultSupportSubject = "Sendero: help with the liquid spawner";

    private static readonly Vector2 RestoredSpeed = new(0f, -2f);

    /// <summary>The drop pool. Element 0 is a drop placed in the scene; the others are replaced by copies of it
    /// before the first frame.</summary>
    [Required]
    public Entity?[] WaterDropsObjects = Array.Empty<Entity?>();

    /// <summary>When above 0, the pool's size: the array is made this long and filled with copies of element 0,
    /// so a level need not list the same drop hundreds of times.</summary>
    public int PoolSize;

    /// <summary>What the copies are spawned from; when unset, the template element 0 was placed from.</summary>
    public Template? DropTemplate;

    /// <summary>Scale of every drop.</summary>
    public float size = 0.45f;

    /// <summary>Seconds a thrown drop lives; negative lives until something else switches it off.</summary>
    public float LifeTime = 5f;

    /// <summary>Seconds between two drops of a throwing routine; exactly 0 makes <see cref="Spawn(int)"/> throw in one pass.</summary>
    public float DelayBetweenParticles = 0.05f;

    // Material & color
    public Material? WaterMaterial;
    public Rgba FillColor = new(0f, 112f / 255f, 1f, 1f);
    public Rgba StrokeColor = new(4f / 255f, 156f / 255f, 1f, 1f);

    // Speed & direction
    /// <summary>Default initial velocity of a thrown drop, units per second.</summary>
    public Vector2 initSpeed = new(1f, -1.8f);

    // Apply setup changes over lifetime
    /// <summary>While true every throw applies the current <see cref="initSpeed"/>, <see cref="size"/> and colours.</summary>
    public bool DynamicChanges = true;

    // Runtime actions: the level editor's buttons; nothing reads them.
    public bool btn_0;
    public bool btn_1;
    public bool btn_2;
    public bool btn;

    private bool _dynamic = true;
    internal int DefaultCount;
    private readonly List<microSpawn> microSpawns = new(5);
    private bool _breakLoop;
    private Entity? _parent;

    // The pool as built, looked up once so throwing never searches an entity.
    private MetaballParticleClass?[] _drops = Array.Empty<MetaballParticleClass?>();
    private RigidBody?[] _bodies = Array.Empty<RigidBody?>();
    private bool warnedNoMaterial;

    /// <summary>While true a drop count never ends a throw and the routine keeps re-throwing expired drops.</summary>
    public bool Dynamic
    {
        get => _dynamic;
        set => _dynamic = value;
    }

    /// <summary>The pool size, known from the first frame on.</summary>
    public int AllBallsCount { get; private set; }

    public bool IsWaterInScene { get; private set; }

    /// <summary>The container every drop hangs under, once the pool is built.</summary>
    internal Entity? Container => _parent;

    /// <summary>The addressed spawner of this game: the first one created in the running scene. A value of the
    /// run, the same for every spawner; not settable from scene data.</summary>
    public Vandrel_Spawner? instance => InstanceIn(Engine);

    /// <summary>The addressed spawner of the game that engine runs; one that has been destroyed (with its scene,
    /// say) counts as none.</summary>
    public static Vandrel_Spawner? InstanceIn(Engine engine) =>
        ProcessValues.Of(engine).AddressedSpawner is { } s && !s.Entity.IsDestroyed ? s : null;

    // ---- lifecycle --------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (instance is null) ProcessValues.Of(Engine).AddressedSpawner = this;
    }

    // Every spawner starts its own pool: a second spawner of a level (lava beside water) that started the
    // addressed one instead would never show its liquid.
    protected override void OnFirstFrame()
    {
        if (BuildPool()) Spawn(DefaultCount);
    }

    // ---- operations -------------------------------------------------------------------------

    public void Spawn() => Spawn(DefaultCount);

    public void Spawn(int count)
    {
        executeMicroSpawns();
        if (DelayBetweenParticles == 0f) SpawnAll();
        else StartLoop(initSpeed, count, 0f);
    }

    public void Spawn(int count, Vector3 pos)
    {
        executeMicroSpawns();
        StartLoop(initSpeed, count, 0f);
    }

    public void Spawn(int count, Vector3 pos, Vector2 InitVelocity, float delay)
    {
        executeMicroSpawns();
        StartLoop(InitVelocity, count, delay);
    }

    public void SpawnAll() => SpawnAllParticles(Vector3.Zero, initSpeed, DefaultCount, 0f, false);

    public void addMicroSpawn(Vector3 pos, int amount, Vector2 initVel) => microSpawns.Add(new microSpawn(pos, amount, initVel));

    public void RunMicroSpawn(Vector3 pos, int amount, Vector2 initVel)
    {
        addMicroSpawn(pos, amount, initVel);
        executeMicroSpawns();
    }

    /// <summary>Stops every throwing routine, hides every drop and puts the start values back; starts nothing.</summary>
    public void Restore()
    {
        _breakLoop = true;
        IsWaterInScene = false;
        microSpawns.Clear();
        for (int i = 0; i < _drops.Length; i++)
        {
            MetaballParticleClass? drop = _drops[i];
            if (drop is null || drop.Entity.IsDestroyed) continue;
            if (drop.Active) drop.Active = false;
            drop.witinTarget = false;
        }
        Entity.LocalRotation = 0f;
        initSpeed = RestoredSpeed;
        DefaultCount = AllBallsCount;
    }

    public void SetWaterColor(Rgba fill, Rgba stroke)
    {
        if (WaterMaterial is null)
        {
            if (!warnedNoMaterial)
            {
                warnedNoMaterial = true;
                Log.Error($"Vandrel_Spawner on '{Entity.Path}': WaterMaterial is not set, so the liquid's colours are not written.");
            }
            return;
        }
        WaterMaterial.SetColor(FillColorProperty, fill);
        WaterMaterial.SetColor(StrokeColorProperty, stroke);
    }

    // ---- the level editor's buttons: each acts on the addressed spawner of the given game -------

    public static void RunSpawner(Engine engine)
    {
        if (InstanceIn(engine) is { } s) s.Spawn(s.DefaultCount);
    }

    public static void JustStopSpawner(Engine engine)
    {
        if (InstanceIn(engine) is { } s) s._breakLoop = true;
    }

    public static void StopSpawner(Engine engine) => InstanceIn(engine)?.Restore();

    /// <summary>Opens a mail to support, addressed and titled from the settings.</summary>
    public static void askHelp(Engine engine)
    {
        if (InstanceIn(engine) is not { } s) return;
        Settings settings = s.Engine.Services.Settings;
        string address = SettingOr(settings, Settings.SupportAddress, DefaultSupportAddress);
        string subject = SettingOr(settings, Settings.SupportSubject, DefaultSupportSubject);
        string mail = "mailto:" + EscapeAddress(address) + "?subject=" + Uri.EscapeDataString(subject) + "&body=";
        if (!s.Engine.Services.UrlOpener.Open(mail)) s.Log.Warning($"The support mail '{mail}' was not opened.");
    }

    // Both halves escaped, so the setting cannot add recipients or header fields; the last '@' stays, for a
    // mailto address without one is no address at all.
    private static string EscapeAddress(string address)
    {
        int at = address.LastIndexOf('@');
        return at < 0 ? Uri.EscapeDataString(address)
            : Uri.EscapeDataString(address[..at]) + "@" + Uri.EscapeDataString(address[(at + 1)..]);
    }

    private static string SettingOr(Settings settings, string key, string fallback)
    {
        string value = settings.Get(key);
        return value.Length > 0 ? value : fallback;
    }

    // ---- building the pool ------------------------------------------------------------------

    private bool BuildPool()
    {
        Entity?[] written = WaterDropsObjects ?? Array.Empty<Entity?>();
        Entity? first = written.Length > 0 ? written[0] : null;
        if (first is null || first.IsDestroyed)
        {
            Log.Error($"Vandrel_Spawner on '{Entity.Path}': WaterDropsObjects has no drop in element 0, so there is no liquid.");
            return false;
        }

        int wanted = PoolSize > 0 ? PoolSize : written.Length;
        Template? copyFrom = wanted > 1 ? DropTemplate ?? TemplateOf(first) : null;
        if (wanted > 1 && copyFrom is null)
        {
            Log.Error($"Vandrel_Spawner on '{Entity.Path}': element 0 '{first.Path}' was not placed from a template and DropTemplate is not set, "
                + "so no copies can be made; the pool holds only the drops the scene lists.");
        }

        _parent = Scene.CreateEntity(ContainerName);
        Scene.Enter(_parent);

        var pool = new List<Entity>(wanted) { first };
        TakeIntoPool(first);
        for (int i = 1; i < wanted; i++)
        {
            Entity? element;
            if (copyFrom is not null)
            {
                element = Scene.Spawn(copyFrom, Entity.Position);
                element.Rotation = 0f;
                element.Layer = first.Layer;
                TakeIntoPool(element);
            }
            else
            {
                element = i < written.Length ? written[i] : null;
                if (element is null || element.IsDestroyed || pool.Contains(element)) continue;
                TakeIntoPool(element);
            }
            pool.Add(element);
        }
        first.SetActive(false);

        WaterDropsObjects = pool.ToArray();
        AllBallsCount = pool.Count;
        _drops = new MetaballParticleClass?[pool.Count];
        _bodies = new RigidBody?[pool.Count];
        var problems = new PoolProblems();
        for (int i = 0; i < pool.Count; i++)
        {
            Entity e = pool[i];
            _drops[i] = e.GetComponent<MetaballParticleClass>();
            _bodies[i] = e.GetComponent<RigidBody>();
            if (_drops[i] is null) problems.NoDrop.Note(e);
            else if (_drops[i]!.MObject != e) problems.OtherObject.Note(e);
            if (_bodies[i] is null) problems.NoBody.Note(e);
        }
        problems.NoDrop.Report(Log, Entity, "have no MetaballParticleClass and are never thrown");
        problems.OtherObject.Report(Log, Entity, "have a MObject other than the drop itself, so switching them off may not hide them");
        problems.NoBody.Report(Log, Entity, "have no RigidBody and are thrown without a velocity");
        return true;
    }

    private void TakeIntoPool(Entity element)
    {
        element.SetParent(_parent);
        element.LocalScale = new Vector2(size, size);
        if (element.GetComponent<MetaballParticleClass>() is { } drop) drop.Active = false;
    }

    private Template? TemplateOf(Entity element) =>
        element.TemplatePath is { } path ? Engine.SceneSource.FindTemplate(path) : null;

    private struct PoolProblems
    {
        public ProblemCount NoDrop, OtherObject, NoBody;
    }

    private struct ProblemCount
    {
        private int _count;
        private string? _first;

        public void Note(Entity e)
        {
            _count++;
            _first ??= e.Path;
        }

        public readonly void Report(Log log, Entity spawner, string what)
        {
            if (_count == 0) return;
            log.Error($"Vandrel_Spawner on '{spawner.Path}': {_count} pool element(s), the first '{_first}', {what}.");
        }
    }

    // ---- throwing ---------------------------------------------------------------------------

    private void executeMicroSpawns()
    {
        if (microSpawns.Count == 0) return;
        for (int i = 0; i < microSpawns.Count; i++)
        {
            DynamicChanges = false;
            StartLoop(microSpawns[i].initVel, microSpawns[i].amount, 0f);
        }
        microSpawns.Clear();
    }

    private void StartLoop(Vector2 velocity, int count, float delay)
    {
        // Before the pool exists, or with none, there is nothing to throw.
        if (AllBallsCount == 0) return;
        StartRoutine(loop(Vector3.Zero, velocity, count, delay, true));
    }

    private void SpawnAllParticles(Vector3 _pos, Vector2 _initSpeed, int count, float delay, bool waitBetweenDropSpawn)
    {
        if (AllBallsCount == 0) return;
        IsWaterInScene = true;
        int emitted = 0;
        for (int i = 0; i < _drops.Length; i++)
        {
            if (!Emit(i, ref _initSpeed)) continue;
            if (count < 0) continue;
            emitted++;
            if (emitted >= count && !_dynamic) return;
        }
    }

    private IEnumerator<Wait> loop(Vector3 _pos, Vector2 _initSpeed, int count, float delay, bool waitBetweenDropSpawn)
    {
        // Even no delay waits for a later frame.
        yield return delay > 0f ? Wait.ForSeconds(delay) : Wait.NextFrame;
        _breakLoop = false;
        IsWaterInScene = true;
        int auxCount = 0;
        int i = 0;
        while (true)
        {
            while (i < _drops.Length)
            {
                if (_breakLoop) yield break;
                if (!Emit(i, ref _initSpeed))
                {
                    i++;
                    continue;
                }
                if (count >= 0)
                {
                    auxCount++;
                    if (auxCount >= count && !_dynamic) yield break;
                }
                if (waitBetweenDropSpawn) yield return Wait.ForSeconds(DelayBetweenParticles);
                i++;
            }
            yield return Wait.EndOfFrame;
            if (!_dynamic) yield break;
            i = 0;
        }
    }

    /// <summary>Throws drop i from the spawner unless it is out already or gone; v is the pass's velocity and
    /// keeps what this throw makes of it.</summary>
    private bool Emit(int i, ref Vector2 v)
    {
        MetaballParticleClass? drop = _drops[i];
        // A drop destroyed by what it touched stays a dead element: passed over like one that is out.
        if (drop is null || drop.Entity.IsDestroyed || drop.Active) return false;
        Entity e = drop.Entity;
        drop.LifeTime = LifeTime;
        e.Position = Entity.Position;
        drop.Active = true;
        drop.witinTarget = false;
        if (VectorMath.Same(v, Vector2.Zero)) v = initSpeed;
        if (DynamicChanges)
        {
            v = initSpeed;
            e.LocalScale = new Vector2(size, size);
            SetWaterColor(FillColor, StrokeColor);
        }
        if (_bodies[i] is { } body) body.Velocity = v;
        return true;
    }
}
