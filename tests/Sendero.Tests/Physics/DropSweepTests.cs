/*
 * Pours liquid drops at speed onto two thin surfaces and checks that none ends up below the top it
 * landed on. The test first loads a scene holding just the pin template to measure its solid
 * collider, then passes those bounds to Scene, which builds a JSON scene with walls and six
 * spawners around the rod and a separate ledge. Both scenes go through one engine and one scratch
 * folder, so each has to be written before it is loaded. After three simulated seconds the drops
 * are assigned to rod or ledge by their x, checked for height and counted.
 */
using System.Globalization;
using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Liquids.Spawner;
using Sendero.Tests.Scenes;
using Vandrel;

namespace Sendero.Tests.Physics;

/// <summary>
/// Drops must stop on the thinnest things a level gives them: poured at their fall-speed cap from
/// the shipped templates onto a pin's rod (the shipped pin) and a 0.2-thick ledge, each walled in so the
/// pile cannot spill off the ends, every drop stays above the surface it fell on.
/// </summary>
public sealed class DropSweepTests
{
    /// <summary>
    /// Feeds both the scene's PoolSize and the expected counts: six spawners give 180 drops, 90 per
    /// surface. At 0.02 s between drops, 30 of them take 0.6 s to pour, so a larger pool also eats
    /// into the settling time.
    /// </summary>
    private const int PoolPerSpawner = 30;
    private const float LedgeThickness = 0.2f;
    /// <summary>
    /// Gives a ledge 1.7 wide centred on x 2. It has to stay to the right of the rod's end, because
    /// the midpoint between the two decides which surface a drop belongs to.
    /// </summary>
    private const float LedgeLeft = 1.15f, LedgeRight = 2.85f;
    private const float PourHeight = 0.6f;

    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    /// <summary>
    /// Keeps the decimal point whatever the machine's culture: 0.6 written as "0,6" would turn one
    /// JSON array element into two.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    // The pin lies along its local x axis with the handle at the origin; its rod reaches towards -x.
    private static string Scene(string drop, float rodLeft, float rodRight, float rodTop)
    {
        // Emits a drop and the spawner that refers to it by "#" plus its id, so ids must differ
        // between calls. The drops leave at MaxFallSpeed, already negative for downwards, and so
        // need no height to gain speed. The text ends in a comma, so another entity has to follow
        // it.
        string Spawner(string id, float x, float vx) => $$"""
              { "use": "templates/liquid/{{drop}}", "id": "{{id}}drop" },
              { "use": "templates/liquid/Spawner", "id": "{{id}}", "position": [{{F(x)}}, {{F(PourHeight)}}], "overrides": [ { "path": "", "component": "Vandrel.Vandrel_Spawner",
                "fields": { "WaterDropsObjects": ["#{{id}}drop"], "PoolSize": {{PoolPerSpawner}}, "LifeTime": -1, "DelayBetweenParticles": 0.02,
                            "initSpeed": [{{F(vx)}}, {{F(MetaballParticleClass.MaxFallSpeed)}}] } } ] },
            """;
        // The box is 2 tall and centred 1 above bottom, so it stands on the surface. It is 0.1
        // wide, and callers shift x by 0.05 to bring its inner face flush with the edge: the
        // ledge's left wall is centred at 1.10 and ends at 1.15.
        string Wall(string name, float x, float bottom) => $$"""
              { "name": "{{name}}", "layer": "Ground", "tag": "Ground", "position": [{{F(x)}}, {{F(bottom + 1f)}}],
                "components": [ { "type": "BoxCollider", "Size": [0.1, 2] } ] },
            """;
        float ledgeTop = LedgeThickness * 0.5f;
        // On each surface the outer spawners sit 0.3 in from the walls and throw inwards at 0.4,
        // while the middle one pours straight down. The closing "End" entity carries no comma,
        // which keeps the list valid after helpers that all end in one.
        return $$"""
            { "scene": "Pour", "entities": [
              { "use": "templates/pins/Pin", "id": "pin", "name": "Llave", "position": [0, 0] },
              {{Wall("RodLeftWall", rodLeft - 0.05f, rodTop)}}
              {{Wall("RodRightWall", rodRight + 0.05f, rodTop)}}
              { "name": "Ledge", "layer": "Ground", "tag": "Ground", "position": [{{F((LedgeLeft + LedgeRight) * 0.5f)}}, 0],
                "components": [ { "type": "BoxCollider", "Size": [{{F(LedgeRight - LedgeLeft)}}, {{F(LedgeThickness)}}] } ] },
              {{Wall("LedgeLeftWall", LedgeLeft - 0.05f, ledgeTop)}}
              {{Wall("LedgeRightWall", LedgeRight + 0.05f, ledgeTop)}}
              {{Spawner("rodA", rodLeft + 0.3f, 0.4f)}}
              {{Spawner("rodB", (rodLeft + rodRight) * 0.5f, 0f)}}
              {{Spawner("rodC", rodRight - 0.3f, -0.4f)}}
              {{Spawner("ledgeA", LedgeLeft + 0.3f, 0.4f)}}
              {{Spawner("ledgeB", (LedgeLeft + LedgeRight) * 0.5f, 0f)}}
              {{Spawner("ledgeC", LedgeRight - 0.3f, -0.4f)}}
              { "name": "End" }
            ] }
            """;
    }

    [Theory]
    [InlineData("WaterDrop", 1.0 / 60)]
    [InlineData("WaterDrop", 1.0 / 30)]
    [InlineData("WaterDrop", 1.0 / 144)]
    [InlineData("WaterDrop", 1.0 / 12)] // a slow frame: five steps between two caps
    [InlineData("LavaDrop", 1.0 / 60)]
    [InlineData("LavaDrop", 1.0 / 30)]
    public void DropsPouredAtTheirFallSpeedCapStayOnAPinRodAndAThinLedge(string drop, double frameTime)
    {
        using var scratch = new ScratchScenes("drop-sweeps");
        var log = new Log();
        JsonSceneSource source = Content.Value.CreateSceneSource(scratch.Root, log, typeof(Vandrel_Spawner).Assembly);
        var engine = new Engine(AppServices.ForTests(scratch.Top), source);
        Content.Value.InstallInto(engine);

        // The rod as the shipped pin has it: its solid collider, the pin unturned at the origin.
        scratch.Write("Pin", """{ "scene": "Pin", "entities": [ { "use": "templates/pins/Pin" } ] }""");
        engine.LoadScene("Pin");
        // A frame of zero length lets no time pass before the collider is measured.
        engine.RunFrame(0f);
        Assert.Null(engine.LastSceneError);
        var colliders = new List<Collider>();
        engine.ActiveScene.GetComponentsInScene(colliders);
        // Single throws unless the pin has exactly one solid collider, so a template with a second
        // one stops the test here instead of giving it the wrong rod.
        Bounds2D rod = colliders.Single(c => !c.IsTrigger).Bounds;
        float rodLeft = rod.Min.X, rodRight = rod.Max.X, rodTop = rod.Max.Y;

        scratch.Write("Pour", Scene(drop, rodLeft, rodRight, rodTop));
        engine.LoadScene("Pour");
        engine.RunFrame((float)frameTime);
        Assert.Null(engine.LastSceneError);

        var spawners = new List<Vandrel_Spawner>();
        engine.ActiveScene.GetComponentsInScene(spawners);
        var drops = new List<MetaballParticleClass>();
        // Read after the first frame, when the list holds the spawner's whole pool; the scene
        // itself names just one drop per spawner.
        foreach (Vandrel_Spawner spawner in spawners)
            foreach (Entity? e in spawner.WaterDropsObjects) drops.Add(e!.GetComponent<MetaballParticleClass>()!);
        Assert.Equal(6 * PoolPerSpawner, drops.Count);

        // The pour lasts 0.6 s; the piles then settle.
        int frames = (int)Math.Ceiling(3.0 / frameTime);
        // Largest downward speed seen, kept positive by negating Velocity.Y. It guards the test's
        // premise: slow drops could stay on top without proving anything about fast ones.
        float fastest = 0f;
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame((float)frameTime);
            foreach (MetaballParticleClass d in drops)
                if (d.Active) fastest = MathF.Max(fastest, -d.Entity.GetComponent<RigidBody>()!.Velocity.Y);
        }
        Assert.True(fastest >= -MetaballParticleClass.MaxFallSpeed - 0.01f, $"the drops should have come down at their cap, the fastest at {fastest}");

        int onRod = 0, onLedge = 0;
        foreach (MetaballParticleClass d in drops)
        {
            // An inactive drop has no height worth checking, but it is not forgiven: it goes
            // uncounted, and the totals below then fall short.
            if (!d.Active) continue;
            Vector2 p = d.Entity.Position;
            // Splits at the middle of the gap between rod and ledge: a rod ending at x -0.2 would
            // put the border at 0.475. A drop that fell through keeps its side and is measured
            // against the surface it missed.
            bool overRod = p.X < (rodRight + LedgeLeft) * 0.5f;
            float surface = overRod ? rodTop : LedgeThickness * 0.5f;
            Assert.True(p.Y > surface, $"a drop at {p} has passed through the {(overRod ? "rod" : "ledge")}, whose top is at {surface}");
            if (overRod) onRod++; else onLedge++;
        }
        Assert.Equal(3 * PoolPerSpawner, onRod);
        Assert.Equal(3 * PoolPerSpawner, onLedge);
    }
}
