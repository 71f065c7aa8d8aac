/*
 * Checks how an enemy walks when nothing steers it. Each test sets the starting flags, speed and
 * facing on an EnemyWorld, loads it, notes the starting x, runs a number of frames and compares
 * where the enemy ended up. Sixty frames make one second of game time, so a shift is the speed
 * times frames / 60.
 */
using System.Numerics;

namespace Sendero.Tests.Enemies.Controller;

/// <summary>The every-frame walk: direction from the two flags, speed along the world x axis, standing still.</summary>
public sealed class PatrolTests
{
    [Theory]
    // left, right, facing x, metres after one second at speed 2
    [InlineData(true, false, 1f, -2f)]
    [InlineData(true, false, -1f, -2f)]
    [InlineData(false, true, 1f, 2f)]
    [InlineData(false, true, -1f, 2f)]
    [InlineData(true, true, 1f, 0f)]
    [InlineData(false, false, 1f, 0f)]
    public void TheFlagsAloneChooseTheWayWhateverTheFacing(bool left, bool right, float facing, float expectedShift)
    {
        // The facing goes in as the sign of the scale's x, apart from the flags, so each one-flag
        // row can be repeated with the opposite facing and must give the same shift.
        var world = new EnemyWorld
        {
            Izquerda = left, Derecha = right, Velocidad = 2f, EnemyScale = new Vector2(facing, 1f),
        }.Load();
        float start = world.X;

        world.Frames(60);

        Assert.Equal(expectedShift, world.X - start, 2);
        // The body rests on the floor all along: the walk moves the entity, not the body.
        Assert.InRange(world.Enemy.Position.Y, EnemyWorld.RestY - 0.03f, EnemyWorld.RestY + 0.03f);
    }

    [Fact]
    public void AWalkingEnemyKeepsItsSpeedAndWalkFlag()
    {
        var world = new EnemyWorld { Derecha = true, Velocidad = 1.5f }.Load();

        world.Frames(10);

        Assert.Equal(1.5f, world.Controller.Velocidad);
        Assert.True(world.Animator.GetFlag("Walk"));
    }

    [Fact]
    public void AnEnemyWithNeitherFlagStandsEvenAfterASpeedIsWritten()
    {
        var world = new EnemyWorld { Velocidad = 2f }.Load();
        float start = world.X;
        // Loading has already brought the speed of 2 down to 0, because neither flag is set.
        Assert.Equal(0f, world.Controller.Velocidad);

        for (int i = 0; i < 30; i++)
        {
            // The write is repeated before each frame, since a single frame is enough to put the
            // speed back to 0. Writing it once would test only the first frame.
            world.Controller.Velocidad = 4f;
            world.Frames(1);
            Assert.Equal(0f, world.Controller.Velocidad);
        }

        Assert.Equal(start, world.X, 3);
        Assert.False(world.Animator.GetFlag("Walk"));
    }

    [Fact]
    public void AStoppedClockFreezesTheWalk()
    {
        var world = new EnemyWorld { Izquerda = true, Velocidad = 2f }.Load();
        float start = world.X;

        world.Engine.Time.TimeScale = 0f;
        world.Frames(30);
        Assert.Equal(start, world.X, 4);

        world.Engine.Time.TimeScale = 1f;
        world.Frames(30);
        // Thirty frames at speed 2 are half a second, so 1 unit to the left. The thirty frames
        // under the stopped clock add nothing later; if they were made up for, the shift would be
        // 2.
        Assert.Equal(start - 1f, world.X, 2);
    }

    [Fact]
    public void AnEnemyWithoutEyeOrGunStillWalks()
    {
        // The hero stands on the side the enemy walks towards, where an eye would look, so the
        // missing log line below comes from the missing eye and not from an empty view.
        var world = new EnemyWorld { Izquerda = true, WithEye = false, WithGun = false, HeroX = -2f }.Load();
        float start = world.X;

        world.Frames(30);

        Assert.Equal(start - 1f, world.X, 2);
        Assert.False(world.Logged("El Raycast toco al player"));
    }
}
