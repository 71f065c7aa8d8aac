/*
 * Pins down when clip events fire: as their time is passed, once per pass of the clip, and no
 * longer once the entity is switched off. Each test writes a machine with one clip and one state
 * as JSON, plays it through AnimationFixture and reads what the rig's EventLog recorded.
 */
namespace Sendero.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single ones stay JSON. The
    /// invariant culture keeps a decimal comma out of the number.
    /// </summary>
    private static string WithEvents(string wrap, string events, float duration = 1f) => $$"""
    {
      "clips": { "C": { "duration": {{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "wrap": "{{wrap}}", "events": [ {{events}} ] } },
      "machines": { "M": { "default": "C", "states": { "C": "C" } } }
    }
    """;

    [Fact]
    public void EventsCallTheirOperationWhenTheirTimeIsPassed()
    {
        var f = new AnimationFixture(WithEvents("hold", """
            { "time": 0.2, "call": "Ping" }, { "time": 0.5, "call": "Count", "int": 3 }, { "time": 0.7, "call": "Weigh", "float": 1.5 }
            """));
        f.Advance(0.19f);
        Assert.Empty(f.Events.Calls);
        f.Advance(0.02f);
        Assert.Equal(new[] { "Ping" }, f.Events.Calls);
        // One step from 0.21 to 0.81 s crosses two events, which must fire in time order.
        f.Advance(0.6f);
        Assert.Equal(new[] { "Ping", "Count3", "Weigh1.5" }, f.Events.Calls);
    }

    [Theory]
    [InlineData("hold", 3.5f, 1)]   // a held clip plays its events once
    [InlineData("loop", 3.5f, 4)]   // a loop once per pass: at 0, 1, 2 and 3 s
    public void EachPassFiresEachEventOnce(string wrap, float seconds, int expected)
    {
        var f = new AnimationFixture(WithEvents(wrap, """{ "time": 0, "call": "Tick" }"""));
        // Steps of 0.1 s, so no step spans a whole pass.
        f.Advance(seconds, steps: 35);
        Assert.Equal(expected, f.Events.Ticks);
    }

    [Fact]
    public void ALongFrameStillFiresEveryPassItCrosses()
    {
        var f = new AnimationFixture(WithEvents("loop", """{ "time": 0.5, "call": "Tick" }"""));
        // A single step crosses 0.5, 1.5 and 2.5 s, hence three ticks.
        f.Advance(3.2f);
        Assert.Equal(3, f.Events.Ticks);
    }

    [Fact]
    public void AnEventAtTheEndOfAHeldClipFiresOnce()
    {
        var f = new AnimationFixture(WithEvents("hold", """{ "time": 1, "call": "Tick" }"""));
        f.Advance(0.999f);
        Assert.Equal(0, f.Events.Ticks);
        // The first 0.1 s step passes the end; the other four must not fire it again.
        f.Advance(0.5f, steps: 5);
        Assert.Equal(1, f.Events.Ticks);
    }

    [Fact]
    public void AnEventThatSwitchesTheEntityOffEndsThePass()
    {
        var f = new AnimationFixture(WithEvents("hold", """{ "time": 0.1, "call": "Hide" }, { "time": 0.2, "call": "Ping" }"""));
        // Both times lie within this one step, yet Ping is dropped because Hide ran first.
        f.Advance(0.5f);
        Assert.False(f.Rig.ActiveSelf);
        Assert.Empty(f.Events.Calls);
        Assert.Equal(0, f.System.LiveCount);
    }
}
