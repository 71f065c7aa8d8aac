/*
 * Presses pins in small levels built in code and checks when a pin is pulled and when it is
 * refused. PinWorld runs the build callback inside its constructor, so _pin is set only once a
 * world exists. From there a test moves time on with Tap, Press, Release and Seconds at 60 frames
 * a second, then reads the animations played, sounds spawned, log lines and whether the entity is
 * destroyed. A pull destroys the pin 1.3 seconds after its first press, which sets the length of
 * the waits.
 */
using System.Numerics;
using Sendero.Game.Pins;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Pins;

public sealed class PinTapTests
{
    private Pin _pin = null!;

    /// <summary>One pin at the origin with the given rays, and a block at the given offset and layer.</summary>
    private PinWorld PinAndBlock(string rays, float blockX, float blockY, int blockLayer = PinWorld.PinLayer) =>
        new((s, w) =>
        {
            _pin = w.AddPin(s, "Llave", 0f, 0f, rays);
            PinWorld.AddBlock(s, "Bloque", blockX, blockY, blockLayer);
        });

    /// <summary>
    /// Rays start at the pin's centre and are 1.5 long; the block is 0.2 wide. At -1.7 its near
    /// face is at -1.6, out of reach, while at -1.0 it is at -0.9 and is hit. The LU cases put the
    /// block on one ray at a time, so a hit must survive a miss before or after it.
    /// </summary>
    [Theory]
    [InlineData("L", -1.0f, 0f, true)]      // the only ray meets the block
    [InlineData("R", 1.0f, 0f, true)]
    [InlineData("U", 0f, 1.2f, true)]
    [InlineData("D", 0f, -1.2f, true)]
    [InlineData("L", 1.0f, 0f, false)]      // the block is on the side no ray looks at
    [InlineData("L", -1.7f, 0f, false)]     // beyond the ray's length
    [InlineData("LU", 0f, 1.2f, true)]      // the miss to the left does not clear the hit upwards
    [InlineData("LU", -1.0f, 0f, true)]     // nor does the later miss upwards clear the hit to the left
    [InlineData("LRUD", 0f, -1.2f, true)]
    [InlineData("", -0.3f, 0f, false)]      // a pin with no rays is never blocked
    public void APressPullsUnlessARayMeetsSomethingOnTheBlockingLayers(string rays, float blockX, float blockY, bool refused)
    {
        PinWorld w = PinAndBlock(rays, blockX, blockY);

        w.Tap(_pin.Centre);
        // Longer than the 1.3 seconds a pull takes, so a pin still there was refused and is not
        // merely late.
        w.Seconds(2f);

        Assert.Equal(refused, !_pin.Entity.IsDestroyed);
        Assert.Equal(refused ? new[] { "NoSePuedeQuitar" } : new[] { "Quitar" }, _pin.Animation.Played);
        Assert.Equal(refused ? 1 : 0, w.Spawned(PinWorld.RefusalSound));
        Assert.Equal(refused ? 0 : 1, w.Spawned(PinWorld.RemovalSound));
        Assert.Equal(refused ? 1 : 0, w.LogCount(LlaveScript.RefusedLog));
        Assert.Equal(refused ? 0 : 1, w.LogCount(LlaveScript.PulledLog));
    }

    [Fact]
    public void ColliderOffTheBlockingLayersDoesNotBlock()
    {
        // The block spans -0.6 to -0.4, well within the left ray, so only its layer, 0 against a
        // mask of layer 8 alone, can let the pin go.
        PinWorld w = PinAndBlock("LRUD", -0.5f, 0f, PinWorld.SceneryLayer);

        w.Tap(_pin.Centre);

        Assert.Equal(new[] { "Quitar" }, _pin.Animation.Played);
    }

    [Fact]
    public void HoveringWithoutAPressDoesNothing()
    {
        PinWorld w = PinAndBlock("L", -1f, 0f);

        w.MoveTo(_pin.Centre);
        w.Seconds(2f);

        Assert.Empty(_pin.Animation.Played);
        Assert.False(_pin.Script.EstaTocandoOtraLlave);
        Assert.Equal(0, w.Spawned(PinWorld.RefusalSound) + w.Spawned(PinWorld.RemovalSound));
    }

    [Fact]
    public void APulledPinGoesWithItsTip1Point3SecondsAfterThePress()
    {
        // At 5 the block is far beyond the ray's 1.5 and on the other side, so the pull goes
        // through.
        PinWorld w = PinAndBlock("L", 5f, 0f);

        w.Press(_pin.Centre);
        // The press takes one frame and 1.25 seconds take 75, so 76 of the 78 frames in 1.3
        // seconds have passed; the next six go beyond it.
        w.Seconds(1.25f);
        Assert.False(_pin.Entity.IsDestroyed);

        w.Seconds(0.1f);
        Assert.True(_pin.Entity.IsDestroyed);
        Assert.True(_pin.Tip.IsDestroyed);
        // The sound is not the pin's child, so it outlasts it.
        Assert.Equal(1, w.Spawned(PinWorld.RemovalSound));
    }

    [Fact]
    public void TwoPressesWithin1Point3SecondsPlayTheSoundOnceAndAnimateTwice()
    {
        PinWorld w = PinAndBlock("L", 5f, 0f);

        w.Tap(_pin.Centre);
        w.Seconds(0.5f);
        w.Tap(_pin.Centre);
        Assert.Equal(new[] { "Quitar", "Quitar" }, _pin.Animation.Played);
        Assert.Equal(1, w.Spawned(PinWorld.RemovalSound));
        // The second press animates and logs again, but the counter stays at 1 and no second sound
        // is spawned.
        Assert.Equal(1, _pin.Script.ContadorParaNoRepetirSonido);
        Assert.Equal(2, w.LogCount(LlaveScript.PulledLog));

        // 1.3 s from the first press, not the second: the taps took 4 frames and 0.5 s lay between.
        w.Seconds(1.3f - 0.5f - 4 * PinWorld.Dt + 0.05f);
        // The total is 2 + 30 + 2 + 47 = 81 frames. Had the second press, at frame 33, restarted
        // the delay, the pin would still be standing.
        Assert.True(_pin.Entity.IsDestroyed);
    }

    [Fact]
    public void EveryRefusalPlaysItsSoundAndClearsTheRayFlag()
    {
        PinWorld w = PinAndBlock("L", -1f, 0f);

        w.Press(_pin.Centre);
        // The ray flag is already down after the press frame, while the latch stays up for as long
        // as the button is held over the pin.
        Assert.False(_pin.Script.RayToca);
        Assert.True(_pin.Script.EstaTocandoOtraLlave);
        w.Release();
        w.Tap(_pin.Centre);
        w.Seconds(2f);

        Assert.Equal(2, w.Spawned(PinWorld.RefusalSound));
        Assert.Equal(new[] { "NoSePuedeQuitar", "NoSePuedeQuitar" }, _pin.Animation.Played);
        Assert.False(_pin.Entity.IsDestroyed);
    }

    [Theory]
    [InlineData("release")]
    [InlineData("leave")]
    public void TheBlockedLatchIsClearedByAReleaseOverThePinOrByLeavingIt(string how)
    {
        PinWorld w = PinAndBlock("L", -1f, 0f);

        w.Press(_pin.Centre);
        w.Seconds(0.5f);
        Assert.True(_pin.Script.EstaTocandoOtraLlave);

        // Leaving keeps the button held, so there the latch is cleared by the pointer going off
        // the pin and not by a release.
        if (how == "release") w.Release();
        else w.MoveTo(_pin.Centre + new Vector2(3f, 0f));

        Assert.False(_pin.Script.EstaTocandoOtraLlave);
    }

    [Fact]
    public void AReleaseAwayFromThePinLeavesTheLatchUntilThePointerLeaves()
    {
        // The pin hears a release only while the pointer is over it; off it, the leave clears the latch.
        PinWorld w = PinAndBlock("L", -1f, 0f);

        w.Press(_pin.Centre);
        // Changing Present runs no frame, so the leave and the release reach the engine together
        // in the one frame that Release runs.
        w.Pointer.Present = false;
        w.Release();

        Assert.False(_pin.Script.EstaTocandoOtraLlave);
    }

    [Fact]
    public void APressAfterTheBlockIsGoneIsJudgedByFreshRays()
    {
        Entity block = null!;
        // The inner w is the world under construction; the outer one is not assigned until the
        // constructor returns.
        var w = new PinWorld((s, w) =>
        {
            _pin = w.AddPin(s, "Llave", 0f, 0f, "L");
            block = PinWorld.AddBlock(s, "Bloque", -1f, 0f);
        });

        w.Tap(_pin.Centre);
        block.Destroy();
        w.Frame();
        w.Tap(_pin.Centre);

        Assert.Equal(new[] { "NoSePuedeQuitar", "Quitar" }, _pin.Animation.Played);
    }

    [Fact]
    public void APinBeingPulledStillBlocksUntilItIsGone()
    {
        Pin first = null!, second = null!;
        var w = new PinWorld((s, w) =>
        {
            // The first pin's near face is at -0.9, within the second pin's left ray. A pin's
            // collider is a trigger, and the ray must count it all the same.
            first = w.AddPin(s, "Primera", -1f, 0f, "");
            second = w.AddPin(s, "Segunda", 0f, 0f, "L");
        });

        w.Tap(first.Centre);
        w.Seconds(0.5f);
        w.Tap(second.Centre);
        Assert.Equal(new[] { "NoSePuedeQuitar" }, second.Animation.Played);

        // Brings the count to 94 frames, about 1.57 seconds since the first pin was pressed, so it
        // is gone.
        w.Seconds(1f);
        Assert.True(first.Entity.IsDestroyed);
        w.Tap(second.Centre);
        Assert.Equal(new[] { "NoSePuedeQuitar", "Quitar" }, second.Animation.Played);
    }

    [Fact]
    public void APulledPinEndsTheContactThatHeldTheHero()
    {
        ContactWatch hero = null!;
        var w = new PinWorld((s, w) =>
        {
            _pin = w.AddPin(s, "Llave", 0f, 0f, "");
            Entity body = s.CreateEntity("Heroe");
            body.Tag = "Player";
            // The body spans x -0.45 to -0.05 and the pin starts at -0.1, so they overlap by 0.05.
            // The pin's centre stays uncovered for the tap.
            body.LocalPosition = new Vector2(-0.25f, -0.3f);
            body.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, GravityScale = 0f });
            body.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 0.4f) });
            hero = body.AddComponent<ContactWatch>();
        });
        w.Seconds(0.5f);
        // ContactWatch drops a persist note equal to the last one, so half a second of contact
        // leaves just one.
        Assert.Equal(new[] { "begin Llave", "persist Llave" }, hero.Events);

        w.Tap(_pin.Centre);
        // With the tap this makes 74 frames, short of the 78 in 1.3 seconds, so the contact still
        // holds; 12 more frames see the pin gone.
        w.Seconds(1.2f);
        Assert.Equal("persist Llave", hero.Events[^1]);

        w.Seconds(0.2f);
        Assert.Equal("end Llave", hero.Events[^1]);
    }

    [Fact]
    public void APinWithoutARayOriginSaysSoAndCannotBeBlocked()
    {
        PinWorld w = PinAndBlock("L", -1f, 0f);
        // Cleared after the world has run its first frame. The block at -1 would refuse the pull
        // if a ray met it, so two pulls show that none did.
        _pin.Script.rayo = null;

        w.Tap(_pin.Centre);
        w.Tap(_pin.Centre);

        Assert.Equal(new[] { "Quitar", "Quitar" }, _pin.Animation.Played);
        // Two presses log the warning once.
        Assert.Single(w.Engine.Log.Lines, l => l.Level == Sendero.Platform.Services.LogLevel.Warning && l.Text.Contains("rayo is not set"));
    }
}
