using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// Lays the rail of a moving platform along the path it will travel, so the player sees where it goes: from
/// the farther of its start and its first destination to its return point, all three kept on one line. The
/// rail's sprite is drawn sliced (its end caps unstretched) and the optional <see cref="Marks"/> tiled
/// between the caps; both are sized once, when the level starts.
/// </summary>
[RequiresComponent(typeof(Sprite))]
public sealed class PlatformRail : Behaviour
{
    /// <summary>The platform whose path this is.</summary>
    [Required]
    public MovingPlatform? Platform;

    /// <summary>How far the rail runs on past each end of the path, in units, so its caps clear the platform.</summary>
    public float Overhang = 0.3f;

    /// <summary>Added to where the rail is laid: the path runs through the platforms' origins, the top of their decks.</summary>
    public Vector2 Shift;

    /// <summary>A tiled sprite along the rail inside its caps (the direction marks), lengthened with it.</summary>
    public Sprite? Marks;

    /// <summary>How much shorter than the rail the marks are at each end.</summary>
    public float MarksInset = 0.2f;

    private Sprite? rail;

    protected override void OnCreate()
    {
        rail = GetOwnComponent<Sprite>();
        if (Platform is null)
        {
            Log.Warning($"PlatformRail on '{Entity.Path}': {nameof(Platform)} is not set, so the rail is left as it is.");
            return;
        }
        Entity? back = Platform.targetBack ?? Platform.targetGo;
        if (back is null)
        {
            Log.Warning($"PlatformRail on '{Entity.Path}': '{Platform.Entity.Path}' has no destination, so the rail is left as it is.");
            return;
        }
        Lay(Platform.Entity.Position, Platform.targetGo?.Position ?? Platform.Entity.Position, back.Position);
    }

    private void Lay(Vector2 start, Vector2 first, Vector2 end)
    {
        Vector2 from = Vector2.DistanceSquared(start, end) >= Vector2.DistanceSquared(first, end) ? start : first;
        Vector2 along = end - from;
        float length = along.Length();
        Entity.Position = (from + end) * 0.5f + Shift;
        // A path of no length keeps the rail's own direction.
        if (length > 0f) Entity.Rotation = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);

        float railLength = length + 2f * Overhang;
        if (rail is not null) rail.Size = new Vector2(railLength, rail.Size.Y);
        if (Marks is not null) Marks.Size = new Vector2(MathF.Max(0f, railLength - 2f * MarksInset), Marks.Size.Y);
    }
}
