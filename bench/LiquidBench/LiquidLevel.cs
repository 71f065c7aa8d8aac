using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Vandrel;

namespace Sendero.Bench;

/// <summary>
/// A level-like scene for the liquid: a basin (floor, two walls, ledges), a kinematic platform shuttling
/// through the pool, a few trigger areas, and the shipped water: a drop placed from templates/liquid/WaterDrop
/// and a spawner from templates/liquid/Spawner told the pool size, pouring from above. Everything is built
/// by <see cref="Build"/>.
/// </summary>
internal static class LiquidLevel
{
    public const string DropTemplate = "templates/liquid/WaterDrop", SpawnerTemplate = "templates/liquid/Spawner";

    public const float BasinWidth = 8f, WallHeight = 6f, Thickness = 0.4f;

    /// <summary>Where the spawner pours from, over the right-hand ledge.</summary>
    public static readonly Vector2 PourPoint = new(0f, 5.6f);

    /// <summary>Frames the spawner needs to throw the whole pool: one drop a frame at most.</summary>
    public static int FramesToPour(int drops) => drops + 1;

    public static void Build(Scene scene, int drops, JsonSceneSource templates, LayerTable layers)
    {
        int ground = layers.IndexOf("Ground");
        Solid(scene, ground, "Floor", new Vector2(0f, -Thickness * 0.5f), new Vector2(BasinWidth + 2 * Thickness, Thickness), 0f);
        Solid(scene, ground, "WallLeft", new Vector2(-(BasinWidth + Thickness) * 0.5f, WallHeight * 0.5f), new Vector2(Thickness, WallHeight), 0f);
        Solid(scene, ground, "WallRight", new Vector2((BasinWidth + Thickness) * 0.5f, WallHeight * 0.5f), new Vector2(Thickness, WallHeight), 0f);
        // Ledges the pour runs over on its way down, and one low step inside the pool.
        Solid(scene, ground, "LedgeLeft", new Vector2(-2.6f, 4.2f), new Vector2(2.2f, 0.2f), -15f);
        Solid(scene, ground, "LedgeRight", new Vector2(2.6f, 3.4f), new Vector2(2.2f, 0.2f), 15f);
        Solid(scene, ground, "Step", new Vector2(3.2f, 0.3f), new Vector2(1.2f, 0.6f), 0f);

        Entity platform = scene.CreateEntity("Platform");
        platform.LocalPosition = new Vector2(-1f, 0.45f);
        platform.Layer = ground;
        platform.Tag = "Plataforma";
        platform.AddComponent<RigidBody>().Kind = BodyKind.Kinematic;
        platform.AddComponent<BoxCollider>().Size = new Vector2(1.4f, 0.25f);
        platform.AddComponent<PlatformShuttle>();

        // Areas the liquid passes through: deep in the pool, at its surface, and one high up that only the
        // platform's path and the pour cross.
        Area(scene, "DeepLeft", new Vector2(-2.5f, 0.4f), new Vector2(1.5f, 0.8f));
        Area(scene, "DeepRight", new Vector2(1.5f, 0.5f), new Vector2(1.2f, 1f));
        Area(scene, "Surface", new Vector2(0f, 1.6f), new Vector2(BasinWidth, 0.6f));
        Area(scene, "PlatformPath", new Vector2(0f, 0.45f), new Vector2(0.4f, 0.4f));
        Area(scene, "Pour", new Vector2(0f, 5.2f), new Vector2(3f, 0.5f));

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

    private static void Solid(Scene scene, int layer, string name, Vector2 centre, Vector2 size, float angle)
    {
        Entity e = scene.CreateEntity(name);
        e.LocalPosition = centre;
        e.LocalRotation = angle;
        e.Layer = layer;
        e.Tag = "Ground";
        e.AddComponent<BoxCollider>().Size = size;
    }

    private static void Area(Scene scene, string name, Vector2 centre, Vector2 size)
    {
        Entity e = scene.CreateEntity(name);
        e.LocalPosition = centre;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        e.AddComponent<TriggerCounter>();
    }
}
