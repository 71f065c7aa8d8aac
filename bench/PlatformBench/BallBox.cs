using System.Numerics;

namespace Sendero.Bench;

/// <summary>The one layout both runs use: a walled box and balls on a grid with seeded starting velocities.</summary>
internal static class BallBox
{
    public const int Balls = 500;
    public const float Width = 12f, Height = 12f, WallThickness = 0.5f;
    public const float SolidRadius = 0.12f, TriggerRadius = 0.2f;

    /// <summary>Centre and size of the floor, ceiling and two side walls.</summary>
    public static (Vector2 Centre, Vector2 Size)[] Walls() => new[]
    {
        (new Vector2(0f, -WallThickness * 0.5f), new Vector2(Width + 2 * WallThickness, WallThickness)),
        (new Vector2(0f, Height + WallThickness * 0.5f), new Vector2(Width + 2 * WallThickness, WallThickness)),
        (new Vector2(-(Width + WallThickness) * 0.5f, Height * 0.5f), new Vector2(WallThickness, Height)),
        (new Vector2((Width + WallThickness) * 0.5f, Height * 0.5f), new Vector2(WallThickness, Height)),
    };

    public static (Vector2 Position, Vector2 Velocity)[] Layout()
    {
        var random = new Random(20240601);
        var balls = new (Vector2, Vector2)[Balls];
        const int perRow = 25;
        float spacing = (Width - 1f) / perRow;
        for (int i = 0; i < Balls; i++)
        {
            float x = -Width * 0.5f + 0.5f + spacing * (i % perRow + 0.5f);
            float y = 1f + spacing * (i / perRow);
            var v = new Vector2((float)(random.NextDouble() * 6 - 3), (float)(random.NextDouble() * 6 - 3));
            balls[i] = (new Vector2(x, y), v);
        }
        return balls;
    }
}
