using System.Numerics;
using Sendero.Game.Enemies;
using Sendero.Game.Hero;
using Sendero.Game.LevelEnd;
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Enemies.Hazards;

/// <summary>
/// A small scene built in code for the hazard tests: give it the content, load it, then move things into
/// and out of the areas between frames. Areas are fixed trigger boxes; heroes, enemies and drops are
/// weightless dynamic bodies that stay where they are put.
/// </summary>
internal sealed class HazardWorld
{
    public const float Dt = 1f / 60f;

    /// <summary>A place no area reaches.</summary>
    public static readonly Vector2 FarAway = new(-50f, 0f);

    public readonly Engine Engine;

    public HazardWorld(Action<Scene> build)
    {
        string tmp = Path.Combine(Path.GetTempPath(), "sendero-hazard-tests");
        Engine = new Engine(AppServices.ForTests(tmp), new CodeSceneSource().Add("Hazards", build));
        Engine.LoadScene("Hazards");
        Engine.RunFrame(Dt);
    }

    public Scene Scene => Engine.ActiveScene;

    public double Now => Engine.Time.Now;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(Dt);
    }

    /// <summary>Runs whole frames covering the given game seconds.</summary>
    public void RunFor(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Moves a body somewhere and runs the frame in which it arrives.</summary>
    public void MoveTo(Entity e, Vector2 at)
    {
        e.Position = at;
        Engine.RunFrame(Dt);
    }

    public int Warnings(string containing)
    {
        int n = 0;
        foreach (LogLine line in Engine.Log.Lines)
            if (line.Level == LogLevel.Warning && line.Text.Contains(containing, StringComparison.Ordinal)) n++;
        return n;
    }

    public int LogCount(string text)
    {
        int n = 0;
        foreach (LogLine line in Engine.Log.Lines) if (line.Text == text) n++;
        return n;
    }

    // ---- content -------------------------------------------------------------------------------

    /// <summary>A fixed trigger area.</summary>
    public static Entity Area(Scene s, string name, Vector2 at, Vector2 size, string tag = "", Entity? parent = null)
    {
        Entity e = s.CreateEntity(name, parent);
        e.Tag = tag;
        e.LocalPosition = at;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return e;
    }

    /// <summary>A weightless body with a solid box: it touches trigger areas but never falls.</summary>
    public static Entity Mover(Scene s, string name, string tag, Vector2 at, Vector2? size = null)
    {
        Entity e = s.CreateEntity(name);
        e.Tag = tag;
        e.LocalPosition = at;
        var body = e.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        body.Constraints = BodyConstraints.FreezeRotation;
        e.AddComponent<BoxCollider>().Size = size ?? new Vector2(0.5f, 1f);
        return e;
    }

    /// <summary>A hero stand-in named and tagged "Player" that counts his deaths.</summary>
    public static HeroDeaths Hero(Scene s, Vector2 at, string name = "Player")
    {
        Entity e = Mover(s, name, "Player", at);
        return e.AddComponent<HeroDeaths>();
    }

    /// <summary>An enemy stand-in tagged "Enemy" with a state machine for its "Walk" flag.</summary>
    public static EnemyStandIn Enemy(Scene s, Vector2 at, string name = "Enemy")
    {
        Entity e = Mover(s, name, "Enemy", at);
        e.AddComponent<AnimationStateMachine>();
        return e.AddComponent<EnemyStandIn>();
    }
}

/// <summary>Stands in for the hero's deaths: counts each kind, keeps the spike impulses and what the killer
/// named itself as each message arrived.</summary>
internal sealed class HeroDeaths : Behaviour
{
    public int Balas;
    public readonly List<float> Pinchos = new();
    public readonly List<DeathCause?> NamedKillers = new();

    public void ElPlayerMuerePorBalas()
    {
        Balas++;
        NamedKillers.Add(LevelOutcome.Of(Engine).NamedKiller);
    }

    public void ElPlayerMuerePorPinchos(float impulse)
    {
        Pinchos.Add(impulse);
        NamedKillers.Add(LevelOutcome.Of(Engine).NamedKiller);
    }
}

/// <summary>
/// Stands in for an enemy: the walking state that switches write, and every message it receives,
/// as "Name" or "Name argument".
/// </summary>
internal sealed class EnemyStandIn : Behaviour, IEnemyWalk
{
    public readonly List<string> Messages = new();

    public float Velocidad { get; set; }
    public bool Izquerda { get; set; }
    public bool Derecha { get; set; }

    public void VelicidadDelEnemigo() => Messages.Add("VelicidadDelEnemigo");
    public void AnimacionAtacar() => Messages.Add("AnimacionAtacar");
    public void Flip() => Messages.Add("Flip");
    public void VelicidadDelEnemigoActiva(float x) => Messages.Add("VelicidadDelEnemigoActiva " + x.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void ElEnemigoMuerePorPinchos() => Messages.Add("ElEnemigoMuerePorPinchos");
    public void EnemigoAhogado() => Messages.Add("EnemigoAhogado");

    public int Count(string message)
    {
        int n = 0;
        foreach (string m in Messages) if (m == message) n++;
        return n;
    }
}
