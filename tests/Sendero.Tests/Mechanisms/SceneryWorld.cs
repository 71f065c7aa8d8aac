using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Mechanisms;

/// <summary>
/// A small scene in code for the scenery and one-shot pieces: built by the test, loaded, and run for its
/// first frame. Figures are bodies without gravity that the test moves by hand, in and out of areas.
/// </summary>
internal sealed class SceneryWorld
{
    public const float Dt = 1f / 60f;

    /// <summary>Far from everything a test builds.</summary>
    public static readonly Vector2 Away = new(100f, 100f);

    // A machine that calls back each time "Vuela" sends it flying, so a test sees every trigger taken.
    private const string Animations = """
    {
      "clips": {
        "Rest": { "duration": 1, "wrap": "loop" },
        "Fly": { "duration": 0.5, "events": [ { "time": 0, "call": "Flew" } ] }
      },
      "machines": {
        "FlightWatch": {
          "default": "Rest",
          "states": { "Rest": "Rest", "Fly": "Fly" },
          "transitions": [ { "from": "*", "to": "Fly", "trigger": "Vuela", "restart": true } ]
        }
      }
    }
    """;

    public readonly Engine Engine;

    public SceneryWorld(Action<Scene> build)
    {
        Engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-scenery-tests")),
            new CodeSceneSource().Add("Nivel 1", build));
        var library = new AnimationLibrary();
        library.AddFile("scenery-test.json", Animations);
        Assert.Empty(library.Errors);
        Engine.Animation.Library = library;
        Engine.LoadScene("Nivel 1");
        Engine.RunFrame(Dt);
    }

    /// <summary>A moving figure of that name and tag: a body without gravity and a solid box.</summary>
    public static Entity Figure(Scene s, string name, string tag, Vector2 at)
    {
        Entity e = s.CreateEntity(name);
        e.Tag = tag;
        e.LocalPosition = at;
        e.AddComponent<RigidBody>().GravityScale = 0f;
        e.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        return e;
    }

    /// <summary>A fixed trigger box.</summary>
    public static Entity Area(Scene s, string name, Vector2 at, Vector2 size, string tag = "")
    {
        Entity e = s.CreateEntity(name);
        e.Tag = tag;
        e.LocalPosition = at;
        e.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return e;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(Dt);
    }

    public void RunUntil(double gameSeconds)
    {
        while (Engine.Time.Now < gameSeconds) Engine.RunFrame(Dt);
    }

    /// <summary>Puts the figure somewhere and lets the physics see it there.</summary>
    public void Move(Entity figure, Vector2 to)
    {
        figure.Position = to;
        Frames(3);
    }

    public int LogCount(string text)
    {
        int n = 0;
        foreach (LogLine line in Engine.Log.Lines) if (line.Text == text) n++;
        return n;
    }

    public int Warnings(string containing)
    {
        int n = 0;
        foreach (LogLine line in Engine.Log.Lines)
            if (line.Level == LogLevel.Warning && line.Text.Contains(containing)) n++;
        return n;
    }
}

/// <summary>Counts the flights the test machine started.</summary>
internal sealed class FlightCounter : Behaviour
{
    public int Flights;

    public void Flew() => Flights++;
}
