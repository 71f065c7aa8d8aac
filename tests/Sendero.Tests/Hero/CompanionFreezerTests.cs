/*
 * Checks the DesactivarAlAcompanante trigger in a small world where the hero walks right into its
 * area. Freezer builds that world and keeps the area, the hit box and a second figure in fields;
 * the tests then let time pass and read their state. Catching a figure switches off the area's own
 * box, which is why a later one goes free, while the held figure's speed keeps going back to zero.
 */
using System.Numerics;
using Sendero.Game.Hero;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Hero;

/// <summary>The companion freezer: the first "Player" figure in is held for the rest of the scene, and the area is spent.</summary>
public sealed class CompanionFreezerTests
{
    /// <summary>
    /// The fields are filled by the callback in Freezer, so they may be read only after it has been
    /// called. xUnit makes a new instance for each test, so none are shared.
    /// </summary>
    private BoxCollider _areaBox = null!;
    private Entity _hitBox = null!;
    private Entity _second = null!;
    private PlayerController _secondController = null!;

    /// <summary>The hero walks into a freezer a little to his right. A second figure tagged "Player"
    /// stands in the same area when <paramref name="secondInside"/>, else far off.</summary>
    private HeroWorld Freezer(bool desactivarHitBox = true, bool secondInside = false, float areaWidth = 0.4f)
    {
        var world = new HeroWorld
        {
            Extra = (s, w) =>
            {
                _hitBox = s.CreateEntity("HitBoxPlayer");
                Entity area = s.CreateEntity("Acompanante");
                area.LocalPosition = new Vector2(1f, 0.5f);
                _areaBox = area.AddComponent<BoxCollider>();
                // Around x = 1 a width of 0.4 reaches from 0.8 to 1.2, which the hero has to walk
                // into, while a width of 4 reaches from -1 to 3.
                _areaBox.Size = new Vector2(areaWidth, 2f);
                _areaBox.IsTrigger = true;
                var freezer = area.AddComponent<DesactivarAlAcompanante>();
                freezer.DesactivarHitBox = desactivarHitBox;
                freezer.HitBoxPlayer = _hitBox;

                _second = s.CreateEntity("Companion");
                _second.Tag = "Player";
                _second.LocalPosition = secondInside ? new Vector2(1f, 0.5f) : new Vector2(30f, 0.5f);
                _second.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
                _second.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 1f);
                // The second figure has a controller of its own, so it could be held just as the
                // hero is.
                _secondController = _second.AddComponent<PlayerController>();
            },
        };
        return world.Load();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstFigureInIsHeldWhereHeIs(bool desactivarHitBox)
    {
        HeroWorld world = Freezer(desactivarHitBox);

        world.RunUntil(4.0);
        Assert.True(world.Controller.FreezeVelocidad);
        Assert.False(world.Box.Enabled);
        // With his box off the floor can no longer carry him, so the constraint on Y has to keep
        // him at his height.
        Assert.Equal(BodyConstraints.FreezePositionY, world.Body.Constraints);
        Assert.False(_areaBox.Enabled);
        // The hit box is switched off only when the option asks for it; the hero is held either
        // way.
        Assert.Equal(!desactivarHitBox, _hitBox.ActiveSelf);

        Vector2 held = world.Hero.Position;
        world.RunUntil(6.0);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.False(world.Animator.GetFlag("Walk"));
        Assert.True(world.Sound.IsPaused);
        Assert.True(Vector2.Distance(held, world.Hero.Position) < 1e-4f, $"moved from {held} to {world.Hero.Position}");
    }

    [Fact]
    public void AHeldFigureGivenItsSpeedBackMovesForOneFrameAtMost()
    {
        HeroWorld world = Freezer();
        world.RunUntil(4.0);
        Vector2 held = world.Hero.Position;

        world.Controller.Velocidad = 1f;
        world.Frames(30);

        // At speed 1 a single frame covers Dt units; the small extra allows for float rounding.
        Assert.InRange(world.Hero.Position.X - held.X, 0f, HeroWorld.Dt + 1e-5f);
        Assert.Equal(0f, world.Controller.Velocidad);
    }

    [Fact]
    public void AFigureThatComesInAfterTheFirstIsLeftAlone()
    {
        HeroWorld world = Freezer();
        world.RunUntil(4.0);

        // By now the area's box is off, so being placed inside it has no effect.
        _second.Position = new Vector2(1f, 0.5f);
        world.RunUntil(5.0);

        Assert.False(_secondController.FreezeVelocidad);
        Assert.True(_second.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void TwoFiguresInAtOnce_OnlyOneIsHeld()
    {
        // Both stand in the area from the first step.
        HeroWorld world = Freezer(secondInside: true, areaWidth: 4f);

        world.Frames(3);

        // Two flags that differ mean that exactly one figure is held; which one is left open.
        Assert.NotEqual(world.Controller.FreezeVelocidad, _secondController.FreezeVelocidad);
        Assert.False(_areaBox.Enabled);
    }
}
