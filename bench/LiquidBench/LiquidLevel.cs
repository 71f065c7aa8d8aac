using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Bench;

/// <summary>
/// A level-like scene for the liquid: a basin (floor, two walls, ledges), a kinematic platform shuttling
/// through the pool, a few trigger areas and a pool of drops poured in from above. Everything is built by
/// <see cref="Build"/>, the one place to swap for the real drop template and spawner.
/// </summary>
internal static class LiquidLevel
{
    public const int GroundLayer = 1, LiquidLayer = 5;
    public const string DropTag = "Metaball_liquid";

    /// <summary>Drops hang under one container scaled like the spawner's drops.</summary>
    public const float DropScale = 0.45f, DropLocalRadius = 0.22f;

    public const float BasinWidth = 8f, WallHeight = 6f, Thickness = 0.4f;

    public static void Build(Scene scene, int drops)
    {
        Solid(scene, "Floor", new Vector2(0f, -Thickness * 0.5f), new Vector2(BasinWidth + 2 * Thickness, Thickness), 0f);
        Solid(scene, "WallLeft", new Vector2(-(BasinWidth + Thickness) * 0.5f, WallHeight * 0.5f), new Vector2(Thickness, WallHeight), 0f);
        Solid(scene, "WallRight", new Vector2((BasinWidth + Thickness) * 0.5f, WallHeight * 0.5f), new Vector2(Thickness, WallHeight), 0f);
        // Ledges the pour runs over on its way down, and one low step inside the pool.
        Solid(scene, "LedgeLeft", new Vector2(-2.6f, 4.2f), new Vector2(2.2f, 0.2f), -15f);
        Solid(scene, "LedgeRight", new Vector2(2.6f, 3.4f), new Vector2(2.2f, 0.2f), 15f);
        Solid(scene, "Step", new Vector2(3.2f, 0.3f), new Vector2(1.2f, 0.6f), 0f);

        Entity platform = scene.CreateEntity("Platform");
        platform.LocalPosition = new Vector2(-1f, 0.45f);
        platform.Layer = GroundLayer;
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

        Entity pool = scene.CreateEntity("_metaBalls");
        var random = new Random(20250301 + drops);
        const int perRow = 20;
        float spacing = (BasinWidth - 1.2f) / perRow;
        for (int i = 0; i < drops; i++)
        {
            Entity drop = scene.CreateEntity("Drop" + i, pool);
            drop.Tag = DropTag;
            drop.Layer = LiquidLayer;
            drop.LocalScale = new Vector2(DropScale, DropScale);
            float jitter = (float)(random.NextDouble() - 0.5) * 0.05f;
            drop.LocalPosition = new Vector2(-BasinWidth * 0.5f + 0.6f + spacing * (i % perRow + 0.5f) + jitter, 6.5f + spacing * (i / perRow));
            var body = drop.AddComponent<RigidBody>();
            body.Velocity = new Vector2((float)(random.NextDouble() * 2 - 1), -2f);
            drop.AddComponent<CircleCollider>().Radius = DropLocalRadius;
            drop.AddComponent<DropStandIn>();
        }
    }

    private static void Solid(Scene scene, string name, Vector2 centre, Vector2 size, float angle)
    {
        Entity e = scene.CreateEntity(name);
        e.LocalPosition = centre;
        e.LocalRotation = angle;
        e.Layer = GroundLayer;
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
