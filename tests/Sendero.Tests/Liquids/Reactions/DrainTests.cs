/*
 * Drops a liquid drop through a drain area and checks that it is switched off but not destroyed,
 * then moves an untagged stone into the same area to show that the drain leaves it alone.
 */
using System.Numerics;
using Sendero.Game.Liquids.Reactions;
using Sendero.Platform.Entities;
using Sendero.Platform.Services;
using Sendero.Tests.Enemies.Hazards;

namespace Sendero.Tests.Liquids.Reactions;

/// <summary>A drain area that switches off every drop falling into it.</summary>
public sealed class DrainTests
{
    [Fact]
    public void ADropFallingIntoTheDrain_IsSwitchedOff_WithItsThrownFlagLeftAlone()
    {
        Entity drop = null!, stone = null!;
        var world = new ReactionWorld(s =>
        {
            HazardWorld.Area(s, "Drain", Vector2.Zero, new Vector2(4f, 1f)).AddComponent<DestruyeAgua>();
            drop = ReactionWorld.Drop(s, new Vector2(0f, 2f));
            drop.AddComponent<DropFlag>();
            stone = HazardWorld.Mover(s, "Stone", "Untagged", HazardWorld.FarAway);
        });
        world.RunFor(1.5f);

        Assert.False(drop.ActiveSelf);
        Assert.False(drop.IsDestroyed);
        Assert.True(drop.GetComponent<DropFlag>()!.Active);
        // A switched-off drop must stop falling, so its height, noted inside or near the drain,
        // has to be exactly the same half a second later.
        float heldAt = drop.Position.Y;
        Assert.InRange(heldAt, -1f, 1f);
        world.RunFor(0.5f);
        Assert.Equal(heldAt, drop.Position.Y);

        // The stone waits far away until the drop is dealt with, so the two checks cannot mix.
        world.MoveTo(stone, Vector2.Zero);
        world.Frames(3);
        Assert.True(stone.ActiveSelf);
        Assert.Equal(0, world.Count(LogLevel.Error));
    }
}
