using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Enemies.Hazards;

namespace Sendero.Tests.Liquids.Reactions;

/// <summary>
/// A small scene built in code for the liquid reactions, run through the whole engine so contacts come from
/// the physics. Drops are plain entities tagged "Metaball_liquid" with a dynamic body and one circle; the
/// hero and enemy stand-ins and the fixed areas are the hazard tests' own.
/// </summary>
internal sealed class ReactionWorld
{
    public const float Dt = HazardWorld.Dt;
    public const string DropTag = "Metaball_liquid";
    public const string WaterSound = "agua";

    private const string Sounds = """
    { "sounds": { "agua": { "wave": "noise", "frequency": 800, "duration": 0.5, "volume": 0.5 } } }
    """;

    public readonly Engine Engine;

    /// <summary>Loads the scene and runs its first frame.</summary>
    public ReactionWorld(Action<Scene> build)
    {
        string tmp = Path.Combine(Path.GetTempPath(), "sendero-reaction-tests");
        Engine = new Engine(AppServices.ForTests(tmp), new CodeSceneSource().Add("Reactions", build));
        var library = new SoundLibrary();
        library.AddFile("reactions.json", Sounds);
        Assert.Empty(library.Errors);
        Engine.Audio.Library = library;
        Engine.LoadScene("Reactions");
        Engine.RunFrame(Dt);
    }

    public void Frames(int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(dt);
    }

    /// <summary>Runs whole frames covering the given game seconds.</summary>
    public void RunFor(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Moves a body somewhere and runs the frame in which it arrives.</summary>
    public void MoveTo(Entity e, Vector2 at)
    {
        e.Position = at;
        Engine.RunFrame(Dt);
    }

    public int LogCount(string text)
    {
        int n = 0;
        foreach (LogLine line in Engine.Log.Lines) if (line.Text == text) n++;
        return n;
    }

    public int Count(LogLevel level, string containing = "")
    {
        int n = 0;
        foreach (LogLine line in Engine.Log.Lines)
            if (line.Level == level && line.Text.Contains(containing, StringComparison.Ordinal)) n++;
        return n;
    }

    // ---- content -------------------------------------------------------------------------------

    /// <summary>A drop: dynamic, with one circle and a sprite. A held drop is weightless and stays where it is put.</summary>
    public static Entity Drop(Scene s, Vector2 at, string name = "Drop", bool held = false, bool sensing = false, Vector2 velocity = default)
    {
        Entity e = s.CreateEntity(name);
        e.Tag = DropTag;
        e.LocalPosition = at;
        var body = e.AddComponent<RigidBody>();
        body.GravityScale = held ? 0f : 1f;
        body.Velocity = velocity;
        var circle = e.AddComponent<CircleCollider>();
        circle.Radius = 0.1f;
        circle.IsTrigger = sensing;
        e.AddComponent<Sprite>();
        return e;
    }

    /// <summary>A solid fixed box: a floor or a wall.</summary>
    public static Entity Solid(Scene s, string name, Vector2 at, Vector2 size)
    {
        Entity e = s.CreateEntity(name);
        e.Tag = "Ground";
        e.LocalPosition = at;
        e.AddComponent<BoxCollider>().Size = size;
        return e;
    }

    /// <summary>A looping sound source playing the water sound.</summary>
    public static SoundSource Sound(Entity e)
    {
        var sound = e.AddComponent<SoundSource>();
        sound.Clip = WaterSound;
        sound.Loop = true;
        return sound;
    }
}

/// <summary>Counts the trigger contacts its entity begins, by the other side's entity name.</summary>
internal sealed class BeginCounter : Behaviour
{
    public readonly List<string> Begun = new();

    protected internal override void OnTriggerBegin(Collider other) => Begun.Add(other.Entity.Name);
}

/// <summary>Stands in for the drop's own "thrown" flag, which only the spawner writes.</summary>
internal sealed class DropFlag : Behaviour
{
    public bool Active = true;
}
