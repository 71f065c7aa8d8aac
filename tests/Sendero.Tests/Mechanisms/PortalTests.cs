/*
 * Checks portals by building them inside the callback that LauncherWorld runs on its scene, then
 * sending tagged probes through. Portal makes the piece and Point makes the bare entity that marks
 * where travellers come out. Each test then lets time run or forces touches, and reads back
 * position, velocity, sounds, clip counts or warnings.
 */
using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Mechanisms;

/// <summary>What goes through a portal, how it comes out, and the portal's own motion.</summary>
public sealed class PortalTests
{
    private static readonly Vector2 Exit = new(3f, 2f);
    private static readonly Vector2 Drift = new(0.6f, -0.3f);

    private static PortalPurple Portal(Scene s, string name, Vector2 at, Entity? exit, bool moves = false)
    {
        Entity portal = LauncherWorld.Piece(s, name, at, new Vector2(0.4f, 1f), LauncherWorld.Warp);
        var script = portal.AddComponent<PortalPurple>();
        script.PortalSalida = exit;
        script.SeMueve = moves;
        return script;
    }

    private static Entity Point(Scene s, string name, Vector2 at)
    {
        Entity e = s.CreateEntity(name);
        e.LocalPosition = at;
        return e;
    }

    /// <summary>
    /// Drift runs for one second, so a traveller ends one Drift away from where it was set down:
    /// (3, 2) + (0.6, -0.3) = (3.6, 1.7) after a warp, or (0.6, -0.3) without one. A drop goes
    /// through too, but silently, hence its count of 0.
    /// </summary>
    [Theory]
    [InlineData("Player", true, 1)]
    [InlineData("Enemy", true, 1)]
    [InlineData("Metaball_liquid", true, 0)]
    [InlineData("Llave", false, 0)]
    [InlineData("", false, 0)]
    public void AHeroAnEnemyOrADropComesOutAtTheExitKeepingItsVelocity(string tag, bool goesThrough, int warps)
    {
        var world = new LauncherWorld((s, _) => Portal(s, "Portal", Vector2.Zero, Point(s, "Salida", Exit)));
        Entity traveller = world.Probe(tag, Vector2.Zero, Drift);

        world.RunFor(1f);

        Vector2 from = goesThrough ? Exit : Vector2.Zero;
        Assert.True(Vector2.Distance(from + Drift, traveller.Position) < 0.05f, $"{tag}: at {traveller.Position}");
        Assert.Equal(Drift, traveller.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(warps, world.Plays(LauncherWorld.Warp));
    }

    [Fact]
    public void AnExitInsideAnotherPortalSendsTheTravellerOn()
    {
        Vector2 last = new(-3f, 1f);
        var world = new LauncherWorld((s, _) =>
        {
            Portal(s, "Second", Exit, Point(s, "Last", last));
            // The first exit lies 0.1 right of the second portal's centre, so arriving there is
            // itself an entry. The hero has no velocity, which lets the end position be compared
            // exactly.
            Portal(s, "First", Vector2.Zero, Point(s, "Into second", Exit + new Vector2(0.1f, 0f)));
        });
        Entity hero = world.Probe("Player", Vector2.Zero);

        world.RunFor(0.5f);

        Assert.Equal(last, hero.Position);
        Assert.Equal(2, world.Plays(LauncherWorld.Warp));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AMovingPortalStartsItsMotionBeforeItsFirstFrame(bool moves, int motions)
    {
        PortalPurple portal = null!;
        var world = new LauncherWorld((s, _) => portal = Portal(s, "Portal", Vector2.Zero, Point(s, "Salida", Exit), moves));
        world.RunFor(1f);
        Assert.Equal(motions, portal.Entity.GetComponent<ClipWatch>()!.Count("Mueve"));
    }

    [Fact]
    public void WithoutAnExitNothingGoesThroughAndThatIsNotedOnce()
    {
        PortalPurple portal = null!;
        var world = new LauncherWorld((s, _) => portal = Portal(s, "Portal", Vector2.Zero, exit: null));
        Entity hero = world.Probe("Player", new Vector2(30f, 0f));

        // Two touches but one expected warning: Assert.Single fails if the second touch logs
        // again.
        world.Touch(hero, portal.Entity);
        world.Touch(hero, portal.Entity);

        Assert.Contains("PortalSalida is not set", Assert.Single(world.Warnings()));
    }
}
