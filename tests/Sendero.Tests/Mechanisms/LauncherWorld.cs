using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Mechanisms;

/// <summary>
/// A weightless scene in code for the jetpack, the trampoline and the portal. Nothing falls, so a probe (a
/// small body with a tag) stays where a test puts it and touches exactly what the test means it to. Every
/// piece runs the "Launcher" machine, whose clips note when each trigger was taken.
/// </summary>
internal sealed class LauncherWorld
{
    public const float Dt = 1f / 60f;
    public const string Whoosh = "test_whoosh";
    public const string Boing = "test_boing";
    public const string Warp = "test_warp";

    private const string Animations = """
    {
      "clips": {
        "Rest": { "duration": 1, "wrap": "loop" },
        "Inicia": { "duration": 1, "events": [ { "time": 0, "call": "PlayedInicia" } ] },
        "Termina": { "duration": 1, "events": [ { "time": 0, "call": "PlayedTermina" } ] },
        "Jump": { "duration": 1, "events": [ { "time": 0, "call": "PlayedJump" } ] },
        "Mueve": { "duration": 1, "events": [ { "time": 0, "call": "PlayedMueve" } ] }
      },
      "machines": {
        "Launcher": {
          "default": "Rest",
          "states": { "Rest": "Rest", "Inicia": "Inicia", "Termina": "Termina", "Jump": "Jump", "Mueve": "Mueve" },
          "transitions": [
            { "from": "*", "to": "Inicia", "trigger": "Inicia", "restart": true },
            { "from": "*", "to": "Termina", "trigger": "Termina", "restart": true },
            { "from": "*", "to": "Jump", "trigger": "Jump", "restart": true },
            { "from": "*", "to": "Mueve", "trigger": "Mueve", "restart": true }
          ]
        }
      }
    }
    """;

    private const string Sounds = """
    { "sounds": {
      "test_whoosh": { "wave": "noise", "frequency": 900, "duration": 0.5, "volume": 0.3 },
      "test_boing": { "wave": "sine", "frequency": 300, "duration": 0.2, "volume": 0.3 },
      "test_warp": { "wave": "sine", "frequency": 500, "duration": 0.2, "volume": 0.3 }
    } }
    """;

    public readonly Engine Engine;
    public readonly HeadlessAudioBackend Audio = new();

    public LauncherWorld(Action<Scene, LauncherWorld> build)
    {
        Engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-launcher-tests")),
            new CodeSceneSource().Add("Nivel 30", s => build(s, this)));
        Engine.Physics.Gravity = Vector2.Zero;

        var animations = new AnimationLibrary();
        animations.AddFile("launchers.json", Animations);
        Assert.Empty(animations.Errors);
        Engine.Animation.Library = animations;

        var sounds = new SoundLibrary();
        sounds.AddFile("launchers.json", Sounds);
        Assert.Empty(sounds.Errors);
        Engine.Audio.Library = sounds;
        Engine.Audio.Backend = Audio;

        Engine.LoadScene("Nivel 30");
        Engine.RunFrame(Dt);
    }

    public double Now => Engine.Time.Now;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(Dt);
    }

    /// <summary>Runs whole frames covering the given game seconds.</summary>
    public void RunFor(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Runs frames until the condition holds (at most the given seconds) and says when it first did.</summary>
    public double RunUntil(Func<bool> condition, float atMost)
    {
        for (int i = 0; i < atMost / Dt; i++)
        {
            Engine.RunFrame(Dt);
            if (condition()) return Now;
        }
        throw new Xunit.Sdk.XunitException($"still not so after {atMost} s");
    }

    public int Plays(string sound)
    {
        int plays = 0;
        foreach (AudioRecord r in Audio.Records)
            if (r.Action == AudioAction.Play && r.Sound == sound) plays++;
        return plays;
    }

    public List<string> Warnings()
    {
        var lines = new List<string>();
        foreach (LogLine line in Engine.Log.Lines)
            if (line.Level != LogLevel.Info) lines.Add(line.Text);
        return lines;
    }

    /// <summary>
    /// A tagged body of the given size that appears in the running scene at a point; its velocity is set as
    /// it joins. Without a body of its own it is a child of an untagged one, as the hero's liquid sense is.
    /// </summary>
    public Entity Probe(string tag, Vector2 at, Vector2 velocity = default, bool ownBody = true)
    {
        Scene s = Engine.ActiveScene;
        Entity carrier = s.CreateEntity("Carrier");
        carrier.LocalPosition = at;
        var body = carrier.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.Constraints = BodyConstraints.FreezeRotation;
        body.Velocity = velocity;
        Entity probe = ownBody ? carrier : s.CreateEntity("Sense", carrier);
        probe.Name = "Probe";
        probe.Tag = tag;
        probe.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 0.4f);
        s.Enter(carrier);
        return probe;
    }

    /// <summary>Lets the probe touch the piece at its current place for one frame, then takes it far away.</summary>
    public void Touch(Entity probe, Entity piece)
    {
        probe.Position = piece.Position;
        Frames(1);
        probe.Position = new Vector2(80f, 80f);
        Frames(1);
    }

    /// <summary>A piece's trigger area with the machine, the watch and a sound source.</summary>
    public static Entity Piece(Scene s, string name, Vector2 at, Vector2 size, string clip, bool loop = false)
    {
        Entity e = s.CreateEntity(name);
        e.LocalPosition = at;
        var area = e.AddComponent<BoxCollider>();
        area.Size = size;
        area.IsTrigger = true;
        e.AddComponent(new AnimationStateMachine { Controller = "Launcher" });
        e.AddComponent<ClipWatch>();
        e.AddComponent(new SoundSource { Clip = clip, Loop = loop });
        return e;
    }

    /// <summary>
    /// A jetpack over the path, with its stop box (tagged "Plataforma", off) as a child, the way the template
    /// builds it. The waypoints are roots, so they stay put while the jetpack flies.
    /// </summary>
    public static JetpackScript Jetpack(Scene s, Vector2 at, float ride, params Vector2[] path)
    {
        Entity jet = Piece(s, "Jetpack", at, new Vector2(0.3f, 0.8f), Whoosh, loop: true);
        Entity stop = s.CreateEntity("Stop", jet);
        stop.Tag = "Plataforma";
        var stopArea = stop.AddComponent<BoxCollider>();
        stopArea.Size = new Vector2(1.3f, 0.9f);
        stopArea.IsTrigger = true;
        stopArea.Enabled = false;

        var script = jet.AddComponent<JetpackScript>();
        script.TiempoParaDetener = ride;
        script.BoxDetener = stop;
        for (int i = 0; i < path.Length; i++)
        {
            Entity waypoint = s.CreateEntity("Waypoint " + i);
            waypoint.LocalPosition = path[i];
            script.waypoints.Add(waypoint);
        }
        return script;
    }
}

/// <summary>Notes, with the game time, each clip its entity's machine starts.</summary>
internal sealed class ClipWatch : Behaviour
{
    public readonly List<(string Clip, double At)> Played = new();

    private void Note(string clip) => Played.Add((clip, Engine.Time.Now));

    public void PlayedInicia() => Note("Inicia");
    public void PlayedTermina() => Note("Termina");
    public void PlayedJump() => Note("Jump");
    public void PlayedMueve() => Note("Mueve");

    public int Count(string clip) => Played.Count(p => p.Clip == clip);

    public List<double> Times(string clip) => Played.Where(p => p.Clip == clip).Select(p => p.At).ToList();
}
