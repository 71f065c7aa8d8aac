/*
 * Helpers for physics tests that build their scene in code instead of JSON. Load creates an engine
 * around a single scene, lets the caller configure it and enters the scene; Run then advances it
 * in equal frames. The extension methods are meant for the build callback, where they create
 * entities and attach bodies, colliders or a ContactLog, whose recorded events a test reads after
 * running.
 */
using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Physics;

/// <summary>Builds small physics scenes in code and runs them frame by frame.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Equal frames make time countable: 120 of them are two seconds.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>An engine with the scene built and entered, before its first frame.</summary>
    public static Engine Load(Action<Scene> build, Action<Engine>? configure = null)
    {
        string tmp = Path.Combine(Path.GetTempPath(), "sendero-physics-tests");
        var engine = new Engine(AppServices.ForTests(tmp), new CodeSceneSource().Add("S", build));
        // Runs before the scene is loaded, so settings such as the layer table are in place when
        // its entities are created.
        configure?.Invoke(engine);
        engine.LoadScene("S");
        return engine;
    }

    public static void Run(this Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.RunFrame(Frame);
    }

    public static Entity Entity(this Scene s, string name, float x, float y, int layer = 0)
    {
        Entity e = s.CreateEntity(name);
        e.LocalPosition = new Vector2(x, y);
        e.Layer = layer;
        return e;
    }

    /// <summary>
    /// Gravity is off unless asked for, so a body given only a velocity is not pulled down; a test
    /// about falling has to pass a gravityScale.
    /// </summary>
    public static RigidBody Body(this Entity e, BodyKind kind, Vector2 velocity = default, float gravityScale = 0f)
    {
        var rb = e.AddComponent<RigidBody>();
        rb.Kind = kind;
        rb.Velocity = velocity;
        rb.GravityScale = gravityScale;
        return rb;
    }

    /// <summary>
    /// Takes full extents, centred on the entity: a width of 1 at x 3 covers 2.5 to 3.5.
    /// </summary>
    public static BoxCollider Box(this Entity e, float width, float height, bool trigger = false)
    {
        var c = e.AddComponent<BoxCollider>();
        c.Size = new Vector2(width, height);
        c.IsTrigger = trigger;
        return c;
    }

    public static CircleCollider Circle(this Entity e, float radius, bool trigger = false)
    {
        var c = e.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static ContactLog Log(this Entity e) => e.AddComponent<ContactLog>();
}

/// <summary>Writes down every trigger report its entity gets, as "begin other", "persist other", "end other".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Set by a test to make every hook throw. Note records the event first, so Events still shows
    /// a call that failed.
    /// </summary>
    public bool Fail;

    protected internal override void OnTriggerBegin(Collider other) => Note("begin", other);
    protected internal override void OnTriggerPersist(Collider other) => Note("persist", other);
    protected internal override void OnTriggerEnd(Collider other) => Note("end", other);

    private void Note(string what, Collider other)
    {
        Events.Add(what + " " + other.Entity.Name);
        if (Fail) throw new InvalidOperationException("hook failed on purpose");
    }

    /// <summary>
    /// The added space makes the whole first word match, so a fragment such as "per" counts
    /// nothing.
    /// </summary>
    public int Count(string what) => Events.Count(e => e.StartsWith(what + " ", StringComparison.Ordinal));

    /// <summary>The events with consecutive persists folded into one "persist* other".</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (string e in Events)
        {
            string f = e.StartsWith("persist ", StringComparison.Ordinal) ? "persist* " + e[8..] : e;
            // Drops an entry only if it is a persist equal to the one just before it. "begin A,
            // persist A, persist A, end A" becomes "begin A, persist* A, end A", while a repeated
            // begin stays visible and persists alternating between two others are all kept.
            if (folded.Count == 0 || folded[^1] != f || !f.StartsWith("persist*", StringComparison.Ordinal)) folded.Add(f);
        }
        return folded;
    }
}
