/*
 * Checks where a platform's rail lies, how it is turned and how long its two sprites become. Each
 * row of Paths gives a platform's start, first destination and return point with the rail expected
 * from them. The test builds that platform and a rail wired to it, loads the world once and reads
 * the result.
 */
using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;
using Sendero.Tests.Hero;

namespace Sendero.Tests.Mechanisms;

/// <summary>The rail is laid along the platform's whole path, whichever of its points the path starts from.</summary>
public sealed class PlatformRailTests
{
    private const float Overhang = 0.3f;
    private const float Inset = 0.2f;

    /// <summary>
    /// The angle points from the far end to the return point: from x = 2 to x = -2 gives 180. In
    /// the last row the far end is the first destination, -1, so the rail runs to 2 with its middle
    /// at 0.5 and length 3.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, float, float> Paths() => new()
    {
        // start, first destination, return point; the rail's middle, length between the path's ends, angle
        { new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(1f, 0f), 2f, 0f },
        { new Vector2(1f, -1f), new Vector2(1f, -1f), new Vector2(1f, 2f), new Vector2(1f, 0.5f), 3f, 90f },
        { new Vector2(2f, 0f), new Vector2(0f, 0f), new Vector2(-2f, 0f), new Vector2(0f, 0f), 4f, 180f },
        // It first travels away from its return point: the rail reaches that first destination too.
        { new Vector2(0f, 0f), new Vector2(-1f, 0f), new Vector2(2f, 0f), new Vector2(0.5f, 0f), 3f, 0f },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void TheRailSpansThePathFromItsFarthestPointToTheReturnPoint(Vector2 start, Vector2 go, Vector2 back,
        Vector2 middle, float length, float angle)
    {
        Entity rail = null!;
        Sprite art = null!, marks = null!;
        new HeroWorld
        {
            Extra = (s, _) =>
            {
                Platform platform = MechanismParts.AddPlatform<PlataformaCafeScript>(s, start, go, back, 0f, 0f);
                Entity holder = s.CreateEntity("Raíles");
                // The parent sits off the origin, so the rail lands on the path only if it is
                // placed in world space.
                holder.LocalPosition = new Vector2(5f, 5f);
                rail = s.CreateEntity("Riel", holder);
                art = new Sprite { DrawMode = SpriteDrawMode.Sliced, Size = new Vector2(1f, 0.2f) };
                rail.AddComponent(art);
                Entity marksEntity = s.CreateEntity("Marcas", rail);
                marks = new Sprite { DrawMode = SpriteDrawMode.Tiled, Size = new Vector2(1f, 0.1f) };
                marksEntity.AddComponent(marks);
                var script = rail.AddComponent<PlatformRail>();
                script.Platform = platform.Script;
                script.Overhang = Overhang;
                script.Marks = marks;
                script.MarksInset = Inset;
            },
        }.Load();

        Assert.Equal(middle.X, rail.Position.X, 4);
        Assert.Equal(middle.Y, rail.Position.Y, 4);
        Assert.Equal(angle, rail.Rotation, 3);
        // The overhang is added at both ends and the inset taken from both: length 2 gives art 2.6
        // long and marks 2.2. Heights stay as they were.
        Assert.Equal(new Vector2(length + 2f * Overhang, 0.2f), art.Size);
        Assert.Equal(new Vector2(length + 2f * Overhang - 2f * Inset, 0.1f), marks.Size);
    }
}
