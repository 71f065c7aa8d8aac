/*
 * Drops probes onto a trampoline and checks the throw, the "Jump" clip and the sound together.
 * Build makes the piece and hands back the world, the trampoline and its clip counter. Probes
 * start 30 units away, so that contact comes from Touch and the counts can be matched to the calls
 * made.
 */
using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Mechanisms;

/// <summary>The trampoline throws whatever is tagged "Player" upwards at every touch that begins.</summary>
public sealed class TrampolinTests
{
    private const float Impulso = 5f;

    private static (LauncherWorld World, Entity Trampoline, ClipWatch Clips) Build()
    {
        Entity trampoline = null!;
        var world = new LauncherWorld((s, _) =>
        {
            trampoline = LauncherWorld.Piece(s, "Trampolin", Vector2.Zero, new Vector2(1.2f, 0.3f), LauncherWorld.Boing);
            trampoline.AddComponent<TrampolinScript>().Impulso = Impulso;
        });
        return (world, trampoline, trampoline.GetComponent<ClipWatch>()!);
    }

    /// <summary>
    /// Searches upwards too, because a probe made with ownBody: false has no body on its own
    /// entity.
    /// </summary>
    private static RigidBody BodyOf(Entity probe) => probe.GetComponentInParent<RigidBody>()!;

    [Fact]
    public void EveryTouchOfTheHeroSpringsItAndThrowsHimUp()
    {
        var (world, trampoline, clips) = Build();
        Entity hero = world.Probe("Player", new Vector2(30f, 0f));
        RigidBody body = BodyOf(hero);

        for (int touch = 1; touch <= 3; touch++)
        {
            // Clearing the velocity isolates this touch's impulse: 5 / 2 = 2.5 upwards every time,
            // with nothing left over from the throw before.
            body.Velocity = Vector2.Zero;
            world.Touch(hero, trampoline);
            // An impulse, not a speed: the probe weighs 2.
            Assert.Equal(new Vector2(0f, Impulso / body.Mass), body.Velocity);
            Assert.Equal(touch, clips.Count("Jump"));
            Assert.Equal(touch, world.Plays(LauncherWorld.Boing));
        }
        Assert.Empty(world.Warnings());
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Metaball_liquid")]
    [InlineData("Llave")]
    [InlineData("")]
    public void AnythingElseLandsOnItUnmoved(string tag)
    {
        var (world, trampoline, clips) = Build();
        Entity other = world.Probe(tag, new Vector2(30f, 0f));

        world.Touch(other, trampoline);

        Assert.Equal(Vector2.Zero, BodyOf(other).Velocity);
        Assert.Equal(0, clips.Count("Jump"));
        Assert.Equal(0, world.Plays(LauncherWorld.Boing));
    }

    /// <summary>
    /// The clip and the sound depend on the tag alone, while the throw needs a body on the touching
    /// entity itself. The body found further up stays at rest, and two touches leave a single
    /// warning.
    /// </summary>
    [Fact]
    public void AHeroTaggedPartWithoutABodySpringsItButIsNotThrown()
    {
        var (world, trampoline, clips) = Build();
        Entity sense = world.Probe("Player", new Vector2(30f, 0f), ownBody: false);

        world.Touch(sense, trampoline);
        world.Touch(sense, trampoline);

        Assert.Equal(Vector2.Zero, BodyOf(sense).Velocity);
        Assert.Equal(2, clips.Count("Jump"));
        Assert.Equal(2, world.Plays(LauncherWorld.Boing));
        Assert.Contains("has no RigidBody", Assert.Single(world.Warnings()));
    }
}
