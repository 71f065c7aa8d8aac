/*
 * Runs button-started and automatic platforms through a real level and checks their position,
 * speed and target after set times. Build places one platform and lets a test add pins or markers
 * beside it; tests that need a ride area or a missing reference build their own world. Contacts
 * drive the behaviour: a "Llave" area holds speed at zero, the end of a contact sets the repeat
 * speed, and a switch makes the return point the new targetGo. Expected positions follow from
 * speed times time, with some slack for whole frames.
 */
using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Tests.Hero;

namespace Sendero.Tests.Mechanisms;

/// <summary>
/// How both moving platforms travel, halt at pins and move on, and switch to their return leg. Platforms
/// away from the hero run high above the floor, where only the test's areas meet them.
/// </summary>
public sealed class PlatformTests
{
    private const float High = 10f;

    private static (HeroWorld World, Platform Platform) Build<T>(Vector2 at, Vector2 go, Vector2 back, float speed, float repeat,
        Action<Scene>? extra = null) where T : MovingPlatform, new()
    {
        Platform platform = null!;
        var world = new HeroWorld
        {
            Extra = (s, _) =>
            {
                // The platform is added before extra runs, and without a ride area.
                platform = MechanismParts.AddPlatform<T>(s, at, go, back, speed, repeat);
                extra?.Invoke(s);
            },
        }.Load();
        return (world, platform);
    }

    /// <summary>
    /// From (0, 0) to (3, 4) is 5 units, so a step of 1 ends a fifth of the way, at (0.6, 0.8), and
    /// a step of 9 stops at the target. The row with equal points guards against dividing by a zero
    /// length.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, Vector2> Steps() => new()
    {
        // from, to, distance, where the step ends
        { new Vector2(0f, 0f), new Vector2(3f, 4f), 1f, new Vector2(0.6f, 0.8f) },
        { new Vector2(0f, 0f), new Vector2(3f, 4f), 5f, new Vector2(3f, 4f) },
        { new Vector2(0f, 0f), new Vector2(3f, 4f), 9f, new Vector2(3f, 4f) },
        { new Vector2(2f, 2f), new Vector2(2f, 2f), 1f, new Vector2(2f, 2f) },
        { new Vector2(1f, 1f), new Vector2(4f, 1f), 0f, new Vector2(1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void AStepGoesStraightTowardsTheTargetAndNeverPastIt(Vector2 from, Vector2 to, float distance, Vector2 expected)
    {
        Vector2 at = MovingPlatform.StepTowards(from, to, distance);
        Assert.Equal(expected.X, at.X, 5);
        Assert.Equal(expected.Y, at.Y, 5);
    }

    [Fact]
    public void APlatformGlidesToItsDestinationAtItsSpeedAndRestsThere()
    {
        var (world, platform) = Build<PlataformaCafeScript>(new Vector2(0f, High), new Vector2(3f, High + 4f), new Vector2(-3f, High), 2f, 2f);

        // The path is 5 units long, so one second at speed 2 covers two fifths of it: 1.2 across
        // and 1.6 up.
        world.RunFor(1f);
        Assert.Equal(1.2f, platform.Position.X, 1);
        Assert.Equal(High + 1.6f, platform.Position.Y, 1);

        // The ride takes 2.5 s. The position must then equal the destination exactly, with no
        // overshoot and no turning back unasked.
        world.RunFor(3f);
        Assert.Equal(new Vector2(3f, High + 4f), platform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APlatformWhoseDestinationIsItsStartWaitsForTheSwitch(bool startedByButton)
    {
        var start = new Vector2(0f, High);
        var back = new Vector2(2f, High);
        var (world, platform) = startedByButton
            ? Build<PlataformaCafeScript>(start, start, back, 1f, 1f)
            : Build<PlataformaAutomaticaScript>(start, start, back, 1f, 1f);

        world.RunFor(3f);
        Assert.Equal(start, platform.Position);

        // The button's message, or the hero's arrival.
        if (startedByButton) platform.Entity.SendMessage("Inicia");
        else world.SpawnTrigger("Player", start, new Vector2(0.4f, 0.4f));
        // One second at speed 1 covers about half of the 2 units to the return point.
        world.RunFor(1f);
        Assert.InRange(platform.Position.X, 0.9f, 1.1f);
        Assert.Same(platform.Back, platform.Script.targetGo);
    }

    [Fact]
    public void AHeroTouchDoesNotSwitchAButtonStartedPlatform()
    {
        var start = new Vector2(0f, High);
        var (world, platform) = Build<PlataformaCafeScript>(start, start, new Vector2(2f, High), 1f, 1f);
        // Had this touch switched the platform, it would be about 1 unit along when checked.
        world.SpawnTrigger("Player", start, new Vector2(0.4f, 0.4f));
        world.RunFor(1f);
        Assert.Equal(start, platform.Position);
    }

    [Fact]
    public void APinHaltsThePlatformAndItsPullLetsItOnAtTheRepeatSpeed()
    {
        Entity pin = null!;
        var (world, platform) = Build<PlataformaCafeScript>(new Vector2(0f, High), new Vector2(5f, High), new Vector2(0f, High), 1f, 2f,
            s => pin = MechanismParts.Area(s, "Llave", new Vector2(1.5f, High), new Vector2(0.2f, 1f)));

        // The pin's near edge is at 1.4 and the deck reaches 0.6 from its middle, so they meet
        // with the platform at about 0.8.
        world.RunFor(2f);
        float haltedAt = platform.Position.X;
        Assert.InRange(haltedAt, 0.78f, 0.85f);
        Assert.Equal(0f, platform.Script.speed);
        Assert.True(world.Logged(MovingPlatform.PinLog));

        world.RunFor(1f);
        Assert.Equal(haltedAt, platform.Position.X);

        pin.Destroy();
        // The end of the contact needs frames to be delivered; the distance is measured only once
        // the repeat speed is in force.
        world.Frames(2);
        Assert.Equal(2f, platform.Script.speed);
        float movedFrom = platform.Position.X;
        world.RunFor(0.5f);
        Assert.Equal(movedFrom + 1f, platform.Position.X, 1);
    }

    [Fact]
    public void AtSpeedZeroItWaitsForTheFirstContactEndThenMovesAtTheRepeatSpeed()
    {
        Entity marker = null!;
        var (world, platform) = Build<PlataformaCafeScript>(new Vector2(0f, High), new Vector2(5f, High), new Vector2(0f, High), 0f, 1.5f,
            s => marker = MechanismParts.Area(s, "", new Vector2(0f, High), new Vector2(0.4f, 0.4f)));

        world.RunFor(2f);
        Assert.Equal(0f, platform.Position.X);

        // The marker is no pin, which shows that the end of another area's contact starts the
        // platform too.
        marker.Destroy();
        world.Frames(1);
        world.RunFor(1f);
        Assert.Equal(1.5f, platform.Position.X, 1);
    }

    [Fact]
    public void AContactEndWhileAPinStillTouchesResumesOnlyUntilThePinsNextPersist()
    {
        Entity marker = null!;
        var (world, platform) = Build<PlataformaCafeScript>(new Vector2(0f, High), new Vector2(5f, High), new Vector2(0f, High), 1f, 1f,
            s =>
            {
                // The pin spans 0.4 to 0.6 and the deck's edge starts at 0.6, so it holds the
                // platform from about the start.
                MechanismParts.Area(s, "Llave", new Vector2(0.5f, High), new Vector2(0.2f, 1f));
                marker = MechanismParts.Area(s, "", new Vector2(0f, High), new Vector2(0.4f, 0.4f));
            });
        world.RunFor(0.5f);
        Assert.Equal(0f, platform.Script.speed);
        float haltedAt = platform.Position.X;

        // The marker leaves rather than goes: its end comes in the step, after the pin's persist.
        marker.Position += new Vector2(0f, 20f);
        world.Frames(1);
        Assert.Equal(1f, platform.Script.speed);
        world.Frames(2);

        Assert.Equal(0f, platform.Script.speed);
        // The platform may gain one frame's travel at most, 1/60 of a unit at speed 1; the extra
        // hundredth absorbs rounding.
        Assert.InRange(platform.Position.X, haltedAt, haltedAt + HeroWorld.Dt * 1.01f);
    }

    [Fact]
    public void ASecondHeroTouchChangesNothingButStartsAnotherSwitchOff()
    {
        var start = new Vector2(0f, High);
        Platform platform = null!;
        var world = new HeroWorld
        {
            Extra = (s, _) =>
            {
                platform = MechanismParts.AddPlatform<PlataformaAutomaticaScript>(s, start, start, new Vector2(3f, High), 1f, 1f, ride: true);
                ((PlataformaAutomaticaScript)platform.Script).TiempoParaDetener = 1f;
            },
        }.Load();
        BoxCollider ride = platform.Ride!.GetComponent<BoxCollider>()!;

        // Times from here: touch at 0, away at 0.5, second touch at 0.8. The switch-offs are
        // therefore due at about 1.0 and 1.8, and the checks fall at 1.1, 1.7 and 1.9.
        Entity visitor = world.SpawnTrigger("Player", start + new Vector2(0f, 0.3f), new Vector2(0.3f, 0.3f));
        world.RunFor(0.5f);
        visitor.Position += new Vector2(0f, 50f);
        world.RunFor(0.3f);
        // The platform has been moving since the first touch, so the visitor is put where its ride
        // area is now.
        visitor.Position = platform.Position + new Vector2(0f, 0.3f);
        world.RunFor(0.3f);
        Assert.False(ride.Enabled);

        // The first touch's switch-off has had its say (the platform has left the visitor behind by now);
        // the second touch's own switch-off comes a second after it.
        ride.Enabled = true;
        world.RunFor(0.6f);
        Assert.True(ride.Enabled);
        world.RunFor(0.2f);
        Assert.False(ride.Enabled);
        Assert.Same(platform.Back, platform.Script.targetGo);
        world.RunFor(3f);
        Assert.Equal(platform.Back.Position, platform.Position);
    }

    [Theory]
    [InlineData("targetGo")]
    [InlineData("targetBack")]
    [InlineData("BoxTrigger")]
    public void AMissingReferenceSkipsItsStepWithOneWarning(string missing)
    {
        var start = new Vector2(0f, High);
        Platform platform = null!;
        var world = new HeroWorld
        {
            Extra = (s, _) =>
            {
                platform = MechanismParts.AddPlatform<PlataformaAutomaticaScript>(s, start, start, new Vector2(2f, High), 1f, 1f, ride: true);
                var script = (PlataformaAutomaticaScript)platform.Script;
                script.TiempoParaDetener = 0.5f;
                // Only the script's reference is cleared; the Platform record keeps the entities,
                // so the ride box can still be read.
                if (missing == "targetGo") script.targetGo = null;
                if (missing == "targetBack") script.targetBack = null;
                if (missing == "BoxTrigger") script.BoxTrigger = null;
            },
        }.Load();

        world.SpawnTrigger("Player", start + new Vector2(0f, 0.3f), new Vector2(0.3f, 0.3f));
        world.RunFor(3f);

        // Without a first destination it waits where it is until the switch gives it one.
        Assert.Equal(1, world.WarningsOf(nameof(PlataformaAutomaticaScript)));
        // With no return point the switch has nowhere to send the platform, so it stays at its
        // start. The other two cases still reach the return point.
        Assert.Equal(missing == "targetBack" ? start : new Vector2(2f, High), platform.Position);
        // The ride box stays on only when the script cannot reach it; a missing destination does
        // not prevent the switch-off.
        Assert.Equal(missing == "BoxTrigger", platform.Ride!.GetComponent<BoxCollider>()!.Enabled);
    }
}
