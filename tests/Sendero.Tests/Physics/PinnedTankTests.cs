using System.Globalization;
using System.Numerics;
using Sendero.Game.Pins;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;
using Vandrel;

namespace Sendero.Tests.Physics;

/// <summary>
/// A tank of the shipped water whose right side is the shipped pin, standing just above the tank's floor
/// with a gap narrower than a drop under its end, as the side pin of a level's tank does. Three spawners fill
/// it from above and a fourth throws its drops low and hard at the gap. The water must stay in at every frame
/// time, settle and sleep, and run out once the pin is pulled.
/// </summary>
public sealed class PinnedTankTests
{
    private const float Inside = 1.275f, GapUnderPin = 0.1f, PinThickness = 0.15f;
    private const int PoolPerSpawner = 36, Spawners = 4;

    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    // The pin lies along its local x axis, handle at the origin, its rod from 0.2 to 1.9 towards -x; turned 90
    // degrees it stands with the rod below the handle and slides out upwards.
    private static string Scene()
    {
        string Spawner(string id, float x, float y, float vx, float vy) => $$"""
              { "use": "templates/liquid/WaterDrop", "id": "{{id}}drop" },
              { "use": "templates/liquid/Spawner", "id": "{{id}}", "position": [{{F(x)}}, {{F(y)}}], "overrides": [ { "path": "", "component": "Vandrel.Vandrel_Spawner",
                "fields": { "WaterDropsObjects": ["#{{id}}drop"], "PoolSize": {{PoolPerSpawner}}, "LifeTime": -1, "DelayBetweenParticles": 0.01,
                            "initSpeed": [{{F(vx)}}, {{F(vy)}}] } } ] },
            """;
        return $$"""
            { "scene": "Tank", "entities": [
              { "name": "LeftWall", "layer": "Ground", "tag": "Ground", "position": [-0.1, 1.2],
                "components": [ { "type": "BoxCollider", "Size": [0.2, 2.4] } ] },
              { "name": "Floor", "layer": "Ground", "tag": "Ground", "position": [0.65, -0.2],
                "components": [ { "type": "BoxCollider", "Size": [1.5, 0.4] } ] },
              { "use": "templates/pins/Pin", "name": "SidePin", "position": [{{F(Inside + PinThickness * 0.5f)}}, {{F(GapUnderPin + 1.9f)}}], "rotation": 90 },
              {{Spawner("a", 0.3f, 1.45f, 1.2f, -0.5f)}}
              {{Spawner("b", 0.65f, 1.65f, -0.9f, -0.8f)}}
              {{Spawner("c", 1.0f, 1.45f, 0.5f, -1.2f)}}
              {{Spawner("jet", 0.9f, 0.3f, 3f, -1f)}}
              { "name": "End" }
            ] }
            """;
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void TheWaterStaysInSleepsAndRunsOutOnceThePinIsPulled(double frameTime)
    {
        using var scratch = new ScratchScenes("pinned-tank");
        JsonSceneSource source = Content.Value.CreateSceneSource(scratch.Root, new Log(), typeof(Vandrel_Spawner).Assembly);
        var engine = new Engine(AppServices.ForTests(scratch.Top), source);
        Content.Value.InstallInto(engine);
        scratch.Write("Tank", Scene());
        engine.LoadScene("Tank");
        engine.RunFrame((float)frameTime);
        Assert.Null(engine.LastSceneError);

        var drops = new List<RigidBody>();
        var spawners = new List<Vandrel_Spawner>();
        engine.ActiveScene.GetComponentsInScene(spawners);
        foreach (Vandrel_Spawner spawner in spawners)
            foreach (Entity? e in spawner.WaterDropsObjects) drops.Add(e!.GetComponent<RigidBody>()!);
        Assert.Equal(Spawners * PoolPerSpawner, drops.Count);
        int Frames(double seconds) => (int)Math.Ceiling(seconds / frameTime);

        // The pour lasts about half a second; the pool then settles. A drop past the pin's middle is out.
        float outside = Inside + PinThickness * 0.5f;
        for (int i = 0; i < Frames(10.0); i++)
        {
            engine.RunFrame((float)frameTime);
            foreach (RigidBody d in drops)
            {
                Vector2 p = d.Entity.Position;
                Assert.True(p.X < outside && p.Y > 0f, $"a drop got out of the tank, to {p}, at {engine.Time.Now:F3} s");
            }
        }
        Assert.All(drops, d => Assert.True(d.IsSleeping, $"the drop at {d.Entity.Position} is still awake after 10 s"));

        engine.ActiveScene.Find("SidePin")!.GetComponent<LlaveScript>()!.ClickRemoverLlave();
        for (int i = 0; i < Frames(3.0); i++) engine.RunFrame((float)frameTime);
        int gone = drops.Count(d => d.Entity.Position.X > outside);
        Assert.True(gone > drops.Count * 3 / 4, $"only {gone} of {drops.Count} drops ran out in the 3 s after the pin was pulled");
    }
}
