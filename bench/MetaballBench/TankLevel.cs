using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Vandrel;

namespace Sendero.Bench.Metaball;

/// <summary>
/// The measured scene, drawn as a level is: the shell's camera over a cavern sky, the level frame
/// (templates/level/Frame), four tanks of the shipped water, each filled by a spawner of templates/liquid/Spawner
/// and closed on one side by the shipped pin, the water drawn by templates/liquid/LiquidView and the fronts by
/// templates/liquid/ForegroundView. The drops are shared out among the tanks.
/// </summary>
internal static class TankLevel
{
    public const int Tanks = 4;
    private const float TankWidth = 2.3f, TankHeight = 2.1f, Wall = 0.2f;

    /// <summary>Where each tank's floor is centred.</summary>
    private static readonly Vector2[] Floors = { new(-1.3f, 0.6f), new(1.3f, 0.6f), new(-1.3f, -3.4f), new(1.3f, -3.4f) };

    /// <summary>Builds the scene and returns its liquid pass, so the benchmark can switch it.</summary>
    public static MetaballCameraEffect Build(Scene scene, int drops, JsonSceneSource templates, int groundLayer)
    {
        Entity cameraEntity = scene.CreateEntity("Main Camera");
        cameraEntity.Tag = Camera.MainCameraTag;
        Camera main = cameraEntity.AddComponent<Camera>();
        main.OrthographicSize = 5f;
        main.BackgroundColor = new Rgba(0x86 / 255f, 0xc8 / 255f, 0xf0 / 255f);

        Sprite sky = scene.CreateEntity("Sky").AddComponent<Sprite>();
        sky.Art = "cavern-sky";
        sky.SortingLayer = "Sky";
        scene.Spawn(Template(templates, "templates/level/Frame"), Vector2.Zero);

        for (int t = 0; t < Tanks; t++)
        {
            Vector2 floor = Floors[t];
            Block(scene, groundLayer, $"Tank{t}Floor", floor, new Vector2(TankWidth + 2 * Wall, Wall));
            Block(scene, groundLayer, $"Tank{t}Left", floor + new Vector2(-(TankWidth + Wall) * 0.5f, TankHeight * 0.5f), new Vector2(Wall, TankHeight));
            // The pin stands as the right side, its rod reaching down to just above the floor.
            Vector2 pinAt = floor + new Vector2((TankWidth + 0.15f) * 0.5f, Wall * 0.5f + 0.1f + 1.9f);
            scene.Spawn(Template(templates, "templates/pins/Pin"), pinAt).LocalRotation = 90f;

            int pool = drops / Tanks + (t < drops % Tanks ? 1 : 0);
            Vector2 pour = floor + new Vector2(0f, TankHeight - 0.2f);
            Entity drop = scene.Spawn(Template(templates, "templates/liquid/WaterDrop"), pour);
            Entity spawnerEntity = scene.Spawn(Template(templates, "templates/liquid/Spawner"), pour);
            var spawner = spawnerEntity.GetComponent<Vandrel_Spawner>()!;
            spawner.WaterDropsObjects = new Entity?[] { drop };
            spawner.DropTemplate = Template(templates, "templates/liquid/WaterDrop");
            spawner.PoolSize = pool;
            spawner.LifeTime = -1f;
            spawner.DelayBetweenParticles = 0.001f;
            spawner.initSpeed = new Vector2(t % 2 == 0 ? 0.8f : -0.8f, -1.5f);
        }

        Entity view = scene.Spawn(Template(templates, "templates/liquid/LiquidView"), Vector2.Zero);
        var pass = view.GetComponent<MetaballCameraEffect>()!;
        pass.bgCamera = main;
        scene.Spawn(Template(templates, "templates/liquid/ForegroundView"), Vector2.Zero);
        return pass;
    }

    /// <summary>Frames the spawners need to throw every drop: one a frame each.</summary>
    public static int FramesToPour(int drops) => drops / Tanks + 2;

    private static Template Template(JsonSceneSource templates, string path) =>
        templates.GetTemplate(path) ?? throw new InvalidOperationException($"No template {path} under {templates.Catalog.Root}.");

    private static void Block(Scene scene, int layer, string name, Vector2 centre, Vector2 size)
    {
        Entity e = scene.CreateEntity(name);
        e.LocalPosition = centre;
        e.Tag = "Ground";
        e.Layer = layer;
        e.AddComponent<Sendero.Platform.Physics.BoxCollider>().Size = size;
        var sprite = e.AddComponent<Sprite>();
        sprite.Art = "cavern-block";
        sprite.DrawMode = SpriteDrawMode.Sliced;
        sprite.Size = size;
        sprite.Order = -10;
    }
}
