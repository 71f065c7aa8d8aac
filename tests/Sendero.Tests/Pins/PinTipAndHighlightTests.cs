/*
 * Checks the pin's tip, which pulls on release where the pin's body answers a press, and the pin's
 * highlight. BlockedPin builds a pin whose body refuses to be pulled, so a pull there can only
 * have come from the tip.
 */
using Sendero.Game.Pins;

namespace Sendero.Tests.Pins;

public sealed class PinTipAndHighlightTests
{
    private Pin _pin = null!;

    private PinWorld BlockedPin() => new((s, w) =>
    {
        _pin = w.AddPin(s, "Llave", 0f, 0f, "L");
        PinWorld.AddBlock(s, "Bloque", -1f, 0f);
    });

    [Fact]
    public void AReleaseOverTheTipPullsEvenABlockedPin()
    {
        PinWorld w = BlockedPin();

        w.Press(_pin.TipCentre);
        // A press over the tip does nothing by itself; the release a frame later pulls, whatever
        // lies across the pin's way.
        Assert.Empty(_pin.Animation.Played);
        w.Release();

        Assert.Equal(new[] { "Quitar" }, _pin.Animation.Played);
        Assert.Equal(1, w.Spawned(PinWorld.RemovalSound));
        Assert.Equal(0, w.Spawned(PinWorld.RefusalSound));
        w.Seconds(1.35f);
        Assert.True(_pin.Entity.IsDestroyed);
    }

    [Fact]
    public void ATipReleaseAfterAnEarlierPullPlaysNoSecondSound()
    {
        // With no rays the first tap pulls. The tip's release then animates again, but the sound
        // is not repeated.
        var w = new PinWorld((s, w) => _pin = w.AddPin(s, "Llave", 0f, 0f, ""));

        w.Tap(_pin.Centre);
        w.Tap(_pin.TipCentre);

        Assert.Equal(new[] { "Quitar", "Quitar" }, _pin.Animation.Played);
        Assert.Equal(1, w.Spawned(PinWorld.RemovalSound));
    }

    [Fact]
    public void AReleaseOverTheTipAfterPressingThePinStillPulls()
    {
        // The press on the pin is refused; letting go over the tip pulls it all the same.
        PinWorld w = BlockedPin();

        w.Press(_pin.Centre);
        w.MoveTo(_pin.TipCentre);
        w.Release();

        Assert.Equal(new[] { "NoSePuedeQuitar", "Quitar" }, _pin.Animation.Played);
    }

    [Fact]
    public void ThePinAsksItsHighlightToFade()
    {
        PinWorld w = BlockedPin();

        _pin.Entity.SendMessage(nameof(LlaveScript.DesactivaEfectoAmarillo));
        w.Frame();

        // The fade plays on the highlight's own animation, so the pin's list must stay empty.
        Assert.Equal(new[] { "Desa" }, _pin.HighlightAnimation.Played);
        Assert.Empty(_pin.Animation.Played);
    }
}
