using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Vandrel;

namespace Sendero.Tests.Liquids.Spawner;

/// <summary>
/// A scene built in code with one spawner and a pool of test drops. The drops are weightless triggers, so
/// they fly straight at the speed they were thrown with and never push each other; every throw is noted
/// with its frame, time, place and speed (read after the frame, before physics moves the drop).
/// </summary>
internal sealed class LiquidWorld
{
    public const float Dt = 1f / 60f;
    public const string DropTemplatePath = "templates/test/Drop";

    public static readonly Vector2 SpawnerAt = new(1.5f, 2f);

    public readonly Engine Engine;
    public readonly List<Throw> Throws = new();
    public readonly CodeTemplate DropTemplate;
    public Vandrel_Spawner Spawner = null!;
    public Entity Template = null!;
    public long FirstFrame;

    private readonly List<ThrowNote> _pending = new();

    /// <param name="poolSize">The spawner's pool, element 0 included; 0 leaves the pool empty.</param>
    /// <param name="setUp">Tuning of the spawner before its first frame.</param>
    /// <param name="more">Anything else the scene needs.</param>
    public LiquidWorld(int poolSize, Action<Vandrel_Spawner>? setUp = null, Action<Scene>? more = null, string scene = "Liquid")
    {
        DropTemplate = new CodeTemplate(DropTemplatePath, "Drop", e => FillDrop(e, _pending));
        string tmp = Path.Combine(Path.GetTempPath(), "sendero-liquid-tests");
        Engine = new Engine(AppServices.ForTests(tmp), new CodeSceneSource().Add(scene, s => Build(s, poolSize, setUp, more)));
        Engine.LoadScene(scene);
        Frame();
        FirstFrame = Engine.Time.FrameCount;
    }

    public Scene Scene => Engine.ActiveScene;
    public double Now => Engine.Time.Now;
    public long FrameCount => Engine.Time.FrameCount;

    private void Build(Scene s, int poolSize, Action<Vandrel_Spawner>? setUp, Action<Scene>? more)
    {
        Entity spawner = s.CreateEntity("Spawner");
        spawner.Position = SpawnerAt;
        Spawner = spawner.AddComponent<Vandrel_Spawner>();
        Spawner.DropTemplate = DropTemplate;
        Spawner.WaterMaterial = new Material("liquid-cutout");
        if (poolSize > 0)
        {
            Template = s.CreateEntity("Drop");
            Template.Position = new Vector2(-1f, -1f);
            FillDrop(Template, _pending);
            Spawner.WaterDropsObjects = new Entity?[poolSize];
            Spawner.WaterDropsObjects[0] = Template;
        }
        setUp?.Invoke(Spawner);
        more?.Invoke(s);
    }

    /// <summary>A drop as the pool needs it: tagged, on its own body, its behaviour switching itself.</summary>
    public static void FillDrop(Entity e, List<ThrowNote>? notes = null, float radius = 0.06f)
    {
        e.Tag = "Metaball_liquid";
        e.Layer = 5;
        var body = e.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        var circle = e.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.IsTrigger = true;
        e.AddComponent<MetaballParticleClass>().MObject = e;
        if (notes is not null) e.AddComponent(new ThrowNote(notes));
    }

    public void Frame()
    {
        Engine.RunFrame(Dt);
        // Throws of this frame: the drop has not moved since (physics comes first in a frame).
        for (int i = 0; i < _pending.Count; i++)
        {
            Entity e = _pending[i].Entity;
            Throws.Add(new Throw(e, FrameCount, Now, e.Position, e.GetComponent<RigidBody>()!.Velocity));
        }
        _pending.Clear();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Whole frames covering the given game seconds.</summary>
    public void RunFor(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    public IReadOnlyList<MetaballParticleClass> Pool()
    {
        var drops = new List<MetaballParticleClass>();
        foreach (Entity? e in Spawner.WaterDropsObjects)
            if (e is not null && !e.IsDestroyed) drops.Add(e.GetComponent<MetaballParticleClass>()!);
        return drops;
    }

    public int ActiveDrops()
    {
        int n = 0;
        foreach (MetaballParticleClass d in Pool()) if (d.Active) n++;
        return n;
    }

    public string[] Errors()
    {
        var lines = new List<string>();
        foreach (LogLine line in Engine.Log.Lines) if (line.Level == LogLevel.Error) lines.Add(line.Text);
        return lines.ToArray();
    }
}

internal readonly record struct Throw(Entity Drop, long Frame, double Time, Vector2 Position, Vector2 Velocity);

/// <summary>Notes each time its drop is switched on.</summary>
internal sealed class ThrowNote : Behaviour
{
    private readonly List<ThrowNote> _into;

    public ThrowNote(List<ThrowNote> into) => _into = into;

    // Switched on while the pool was being built is not a throw: the spawner's copies start out live.
    protected internal override void OnEnabled()
    {
        if (Entity.Parent?.Name == Vandrel_Spawner.ContainerName) _into.Add(this);
    }
}
