/*
 * Checks the messages that other entities send to an enemy: turning round, stopping, resuming with
 * a shift, and attacking. A test loads an EnemyWorld, sends a message by name and reads the result
 * at once, or runs frames to see how the walk goes on. Stop and resume belong together: the stop
 * sets the speed to 0, and the resume moves the enemy by its argument and restores the speed it
 * was loaded with.
 */
using System.Numerics;

namespace Sendero.Tests.Enemies.Controller;

/// <summary>The named messages guns and trigger areas steer an enemy with.</summary>
public sealed class SteeringTests
{
    [Theory]
    // scale before, flags before, scale after, flags after
    [InlineData(1f, 1f, true, false, -1f, 1f, false, true)]
    [InlineData(-1f, 1f, false, true, 1f, 1f, true, false)]
    [InlineData(2f, 2f, true, false, 1f, 1f, false, true)]
    // A standing enemy gets both flags, and so stays in place.
    [InlineData(1f, 1f, false, false, -1f, 1f, true, true)]
    [InlineData(-1f, 1f, true, true, 1f, 1f, false, false)]
    public void FlipTurnsTheFacingAndBothFlags(
        float sx, float sy, bool left, bool right, float ex, float ey, bool expectLeft, bool expectRight)
    {
        var world = new EnemyWorld { EnemyScale = new Vector2(sx, sy), Izquerda = left, Derecha = right }.Load();

        world.Enemy.SendMessage("Flip");

        // The scale is set, not negated: (1, 1) becomes (-1, 1), and the other scales tried here
        // become (1, 1), so (2, 2) loses its size instead of turning into (-2, 2). The flags are
        // each inverted on their own, which is why two equal flags stay equal.
        Assert.Equal(new Vector2(ex, ey), world.Enemy.LocalScale);
        Assert.Equal(expectLeft, world.Controller.Izquerda);
        Assert.Equal(expectRight, world.Controller.Derecha);
    }

    [Fact]
    public void AFlippedWalkerWalksBack()
    {
        var world = new EnemyWorld { Derecha = true, Velocidad = 2f }.Load();
        world.Frames(30);
        float turnedAt = world.X;

        world.Enemy.SendMessage("Flip");
        world.Frames(30);

        // Measured from the turning point, so the first leg does not matter: thirty frames at
        // speed 2 are 1 unit, now to the left.
        Assert.Equal(turnedAt - 1f, world.X, 2);
    }

    [Fact]
    public void AFlippedStandingEnemyStaysInPlace()
    {
        var world = new EnemyWorld { Velocidad = 2f }.Load();
        float start = world.X;

        world.Enemy.SendMessage("Flip");
        // The shift of 0 moves nothing but gives the speed back, so the enemy has a speed to walk
        // with and only its flags can hold it still.
        world.Enemy.SendMessage("VelicidadDelEnemigoActiva", 0f);
        world.Frames(30);

        Assert.Equal(start, world.X, 3);
        // With both flags set the speed survives thirty frames and the two directions cancel out.
        // With neither flag set it would have been put back to 0.
        Assert.Equal(2f, world.Controller.Velocidad);
    }

    [Theory]
    // shift, rotation, facing, expected world movement
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1.5f, 0f, 1f, 1.5f, 0f)]
    [InlineData(-1f, 0f, 1f, -1f, 0f)]
    // The facing's scale does not turn the shift round.
    [InlineData(1.5f, 0f, -1f, 1.5f, 0f)]
    [InlineData(2f, 90f, 1f, 0f, 2f)]
    public void TheShiftFollowsTheEnemysOwnAxisThenItWalksOn(float shift, float rotation, float facing, float dx, float dy)
    {
        var world = new EnemyWorld
        {
            Izquerda = true, Velocidad = 2f, EnemyRotation = rotation, EnemyScale = new Vector2(facing, 1f),
        }.Load();
        world.Enemy.SendMessage("VelicidadDelEnemigo");
        // Taken after the stop and with no frame run before the second reading, so the difference
        // is the shift alone and no walking is mixed in.
        Vector2 before = world.Enemy.Position;

        world.Enemy.SendMessage("VelicidadDelEnemigoActiva", shift);

        Vector2 moved = world.Enemy.Position - before;
        Assert.Equal(dx, moved.X, 4);
        // The shift runs along the enemy's rotated x axis: 2 at 90 degrees gives (2 cos 90, 2 sin
        // 90) = (0, 2). A facing of -1 leaves 1.5 as +1.5, so the scale plays no part.
        Assert.Equal(dy, moved.Y, 4);
        Assert.Equal(2f, world.Controller.Velocidad);
    }

    [Fact]
    public void TheGunsStopKeepsTheSpeedToResumeWith()
    {
        var world = new EnemyWorld { Izquerda = true, Velocidad = 2f }.Load();

        world.Enemy.SendMessage("VelicidadDelEnemigo");
        float stopped = world.X;
        world.Frames(20);
        // The flag for walking left is still set, so it is the speed of 0 that holds the enemy for
        // these twenty frames.
        Assert.Equal(stopped, world.X, 4);
        Assert.Equal(0f, world.Controller.Velocidad);

        // A speed switch's write is forgotten too: the resume goes back to the level's speed.
        world.Controller.Velocidad = 7f;
        world.Enemy.SendMessage("VelicidadDelEnemigoActiva", 0f);
        Assert.Equal(2f, world.Controller.Velocidad);
    }

    [Fact]
    public void AttackSetsTheAttackTrigger()
    {
        var world = new EnemyWorld { Izquerda = true }.Load();
        Assert.False(world.Animator.IsTriggerPending("Attack"));

        world.Enemy.SendMessage("AnimacionAtacar");

        // Read before any frame runs, so the state machine has had no update in which to use the
        // trigger up.
        Assert.True(world.Animator.IsTriggerPending("Attack"));
    }

    [Fact]
    public void AnAnimatorOnAnAncestorIsTheOneDriven()
    {
        var world = new EnemyWorld { Izquerda = true, AnimatorOnParent = true }.Load();
        // Makes sure the enemy has no state machine of its own, so the flag and trigger checked
        // below can only be on the ancestor's.
        Assert.Null(world.Enemy.GetComponent<Sendero.Platform.Animation.AnimationStateMachine>());

        Assert.True(world.Animator.GetFlag("Walk"));
        world.Enemy.SendMessage("AnimacionAtacar");
        Assert.True(world.Animator.IsTriggerPending("Attack"));
        // Finding the animator higher up counts as a normal setup: the controller logs nothing
        // about it.
        Assert.DoesNotContain(world.Engine.Log.Lines, line => line.Text.StartsWith("EnemyController", System.StringComparison.Ordinal));
    }
}
