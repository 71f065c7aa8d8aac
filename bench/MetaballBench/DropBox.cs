/*
 * Builds a scene in which drops with small random velocities are released inside an open-topped
 * box, and hands back the effect that draws them so its caller can reach it. Build makes the main
 * camera first, because the effect takes it as its background camera at the end. Walls and drops
 * go on the layers the caller passes in, and the liquid camera selects the drops by that same
 * layer.
 */
using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;

namespace Sendero.Bench.Metaball;

/// <summary>
/// The measured scene: a walled box in the lower half of the view, a few hundred drops on the liquid layer
/// dropped into it from a seeded grid, the main camera and a liquid view whose pass draws them.
/// </summary>
internal static class DropBox
{
    public const int Drops = 400;
    public const float DropRadius = 0.085f;
    public const string DropArt = "waterDrop";
    /// <summary>
    /// Inner is half the inside width and Floor the height of the floor's upper face; both exclude
    /// wall thickness.
    /// </summary>
    private const float Inner = 2.3f, Floor = -4f, WallHeight = 5f, Thickness = 0.4f;

    public static MetaballCameraEffect Build(Scene scene, int liquidLayer, int groundLayer)
    {
        Entity mainEntity = scene.CreateEntity("Main Camera");
        mainEntity.Tag = Camera.MainCameraTag;
        Camera main = mainEntity.AddComponent<Camera>();
        main.BackgroundColor = new Rgba(0.53f, 0.78f, 0.94f);

        // The centre sits half a thickness below Floor, at -4.2, so the upper face is at -4; the
        // 5.4 width also runs under both side walls.
        Wall(scene, groundLayer, new Vector2(0, Floor - Thickness * 0.5f), new Vector2(2 * (Inner + Thickness), Thickness));
        Wall(scene, groundLayer, new Vector2(-Inner - Thickness * 0.5f, Floor + WallHeight * 0.5f), new Vector2(Thickness, WallHeight));
        Wall(scene, groundLayer, new Vector2(Inner + Thickness * 0.5f, Floor + WallHeight * 0.5f), new Vector2(Thickness, WallHeight));

        // A fixed seed gives the same velocities on each run, which keeps timings comparable.
        var random = new Random(20240611);
        const int perRow = 20;
        float spacing = 2 * Inner / perRow;
        for (int i = 0; i < Drops; i++)
        {
            Entity drop = scene.CreateEntity("drop");
            drop.Layer = liquidLayer;
            drop.Tag = "Metaball_liquid";
            // Spacing is 4.6 / 20 = 0.23, wider than a drop's 0.17 diameter, so neighbours start
            // apart. Drop 21 is column 1 of row 1, at x -1.955, y -2.77.
            drop.LocalPosition = new Vector2(-Inner + spacing * (i % perRow + 0.5f), Floor + 1f + spacing * (i / perRow));
            var body = drop.AddComponent<RigidBody>();
            body.Velocity = new Vector2((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5));
            var circle = drop.AddComponent<CircleCollider>();
            circle.Radius = DropRadius;
            circle.Friction = 0f;
            var sprite = drop.AddComponent<Sprite>();
            sprite.Art = DropArt;
            sprite.SortingLayer = "Liquid";
        }

        Entity view = scene.CreateEntity("WaterView");
        Camera liquid = view.AddComponent<Camera>();
        // The mask is a bit per layer, so the layer index is shifted; passing the index itself
        // would select other layers.
        liquid.CullingMask = 1 << liquidLayer;
        liquid.Depth = 1;
        liquid.ClearBackground = false;
        var pass = view.AddComponent<MetaballCameraEffect>();
        pass.blurShader = "MetaballBlur";
        pass.cutOutMaterial = scene.Materials.Get("Water");
        pass.bgCamera = main;
        return pass;
    }

    private static void Wall(Scene scene, int layer, Vector2 centre, Vector2 size)
    {
        Entity wall = scene.CreateEntity("Wall");
        wall.Layer = layer;
        wall.LocalPosition = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        var sprite = wall.AddComponent<Sprite>();
        sprite.Art = "meadow-wall";
        sprite.DrawMode = SpriteDrawMode.Tiled;
        sprite.Size = size;
    }
}
