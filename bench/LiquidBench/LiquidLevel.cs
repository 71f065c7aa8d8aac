using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Vandrel;

namespace Sendero.Bench;

/// <summary>A box of the level: where its centre is, how big it is and how far it is turned (degrees).</summary>
internal readonly record struct Block(string Name, Vector2 Centre, Vector2 Size, float Angle = 0f);

/// <summary>
/// A level-like scene for the liquid: a basin (floor, two walls, ledges), a kinematic platform shuttling
/// through the pool, a few trigger areas, and the shipped water: a drop placed from templates/liquid/WaterDrop
/// and a spawner from templates/liquid/Spawner told the pool size, pouring from above. <see cref="Build"/> makes
/// it for the engine; <see cref="BarePour"/> makes the same bodies in a bare Aether world from the same blocks.
/// </summary>
internal static class LiquidLevel
{
    public const string DropTemplate = "templates/liquid/WaterDrop", SpawnerTemplate = "templates/liquid/Spawner";

    public const float BasinWidth = 8f, WallHeight = 6f, Thickness = 0.4f;

    /// <summary>Where the spawner pours from, over the right-hand ledge.</summary>
    public static readonly Vector2 PourPoint = new(0f, 5.6f);

    /// <summary>The solid parts, in the order the scene makes them.</summary>
    public static readonly Block[] Solids =
    {
        new("Floor", new Vector2(0f, -Thickness * 0.5f), new Vector2(BasinWidth + 2 * Thickness, Thickness)),
        new("WallLeft", new Vector2(-(BasinWidth + Thickness) * 0.5f, WallHeight * 0.5f), new Vector2(Thickness, WallHeight)),
        new("WallRight", new Vector2((BasinWidth + Thickness) * 0.5f, WallHeight * 0.5f), new Vector2(Thickness, WallHeight)),
        // Ledges the pour runs over on its way down, and one low step inside the pool.
        new("LedgeLeft", new Vector2(-2.6f, 4.2f), new Vector2(2.2f, 0.2f), -15f),
        new("LedgeRight", new Vector2(2.6f, 3.4f), new Vector2(2.2f, 0.2f), 15f),
        new("Step", new Vector2(3.2f, 0.3f), new Vector2(1.2f, 0.6f)),
    };

    /// <summary>The kinematic platform, on the ground layer.</summary>
    public static readonly Block Platform = new("Platform", new Vector2(-1f, 0.45f), new Vector2(1.4f, 0.25f));

    /// <summary>Areas the liquid passes through: deep in the pool, at its surface, and one high up that only the
    /// platform's path and the pour cross.</summary>
    public static readonly Block[] Areas =
    {
        new("DeepLeft", new Vector2(-2.5f, 0.4f), new Vector2(1.5f, 0.8f)),
        new("DeepRight", new Vector2(1.5f, 0.5f), new Vector2(1.2f, 1f)),
        new("Surface", new Vector2(0f, 1.6f), new Vector2(BasinWidth, 0.6f)),
        new("PlatformPath", new Vector2(0f, 0.45f), new Vector2(0.4f, 0.4f)),
        new("Pour", new Vector2(0f, 5.2f), new Vector2(3f, 0.5f)),
    };

    /// <summary>Frames the spawner needs to throw the whole pool: one drop a frame at most.</summary>
    public static int FramesToPour(int drops) => drops + 1;

    public static void Build(Scene scene, int drops, JsonSceneSource templates, LayerTable layers)
    {
        int ground = layers.IndexOf("Ground");
        foreach (Block solid in Solids) Solid(scene, ground, solid);

        Entity platform = scene.CreateEntity(Platform.Name);
        platform.LocalPosition = Platform.Centre;
        platform.Layer = ground;
        platform.Tag = "Plataforma";
        platform.AddComponent<RigidBody>().Kind = BodyKind.Kinematic;
        platform.AddComponent<BoxCollider>().Size = Platform.Size;
        platform.AddComponent<PlatformShuttle>();

        foreach (Block area in Areas) Area(scene, area);

        // As a level places its water: one drop as element 0 of the spawner's pool, which copies it.
        Entity drop = scene.Spawn(Template(templates, DropTemplate), PourPoint);
        Entity spawnerEntity = scene.Spawn(Template(templates, SpawnerTemplate), PourPoint);
        var spawner = spawnerEntity.GetComponent<Vandrel_Spawner>()!;
        spawner.WaterDropsObjects = new Entity?[] { drop };
        spawner.DropTemplate = Template(templates, DropTemplate);
        spawner.PoolSize = drops;
        spawner.LifeTime = -1f;
        spawner.DelayBetweenParticles = 0.001f;
    }

    private static Template Template(JsonSceneSource templates, string path) =>
        templates.GetTemplate(path) ?? throw new InvalidOperationException($"No template {path} under {templates.Catalog.Root}.");

    private static void Solid(Scene scene, int layer, Block block)
    {
        Entity e = scene.CreateEntity(block.Name);
        e.LocalPosition = block.Centre;
        e.LocalRotation = block.Angle;
        e.Layer = layer;
        e.Tag = "Ground";
        e.AddComponent<BoxCollider>().Size = block.Size;
    }

    private static void Area(Scene scene, Block block)
    {
        Entity e = scene.CreateEntity(block.Name);
        e.LocalPosition = block.Centre;
        var box = e.AddComponent<BoxCollider>();
        box.Size = block.Size;
        box.IsTrigger = true;
        e.AddComponent<TriggerCounter>();
    }
}
