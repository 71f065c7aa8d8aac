/*
 * Runs one small animation machine, described by the JSON constant below, and checks its current
 * state, its time in that state and its pending triggers. Each test builds its own
 * AnimationFixture, so only the constant text is shared between them. A test sets flags or
 * triggers first and then calls Advance, because the transition is expected to be taken inside an
 * advanced frame. The frame that takes a transition also counts its own time in the new state, and
 * the expected times in the tests depend on that.
 */
using Sendero.Platform.Animation;

namespace Sendero.Tests.Animation;

public class StateMachineTests
{
    // Idle (loop 1 s), Walk (loop, flag), Jump (hold 0.5 s, trigger, back to Idle once played through),
    // Hurt (from any state on a trigger), Spin (from any state on a trigger, restarting itself).
    private const string Machine = """
    {
      "clips": {
        "Idle": { "duration": 1, "wrap": "loop" },
        "Walk": { "duration": 1, "wrap": "loop" },
        "Jump": { "duration": 0.5 },
        "Hurt": { "duration": 2 },
        "Spin": { "duration": 2 }
      },
      "machines": {
        "M": {
          "default": "Idle",
          "states": { "Idle": "Idle", "Walk": "Walk", "Jump": "Jump", "Hurt": "Hurt", "Spin": "Spin" },
          "transitions": [
            { "from": "*", "to": "Hurt", "trigger": "Hurt" },
            { "from": "*", "to": "Spin", "trigger": "Spin", "restart": true },
            { "from": "Idle", "to": "Walk", "flags": { "Walk": true } },
            { "from": "Walk", "to": "Idle", "flags": { "Walk": false } },
            { "from": "Idle", "to": "Jump", "trigger": "Jump" },
            { "from": "Walk", "to": "Jump", "trigger": "Jump" },
            { "from": "Jump", "to": "Idle", "afterClip": true }
          ]
        }
      }
    }
    """;

    [Fact]
    public void StartsInTheDefaultState()
    {
        var f = new AnimationFixture(Machine);
        Assert.Equal("Idle", f.Machine.CurrentState);
        Assert.True(f.Machine.IsInState("Idle"));
        Assert.Equal(0f, f.Machine.StateTime);
    }

    [Fact]
    public void FlagsMoveBetweenStatesBothWays()
    {
        var f = new AnimationFixture(Machine);
        f.Machine.SetFlag("Walk", true);
        f.Advance(0.1f);
        Assert.Equal("Walk", f.Machine.CurrentState);
        // The flag is still true and the way back to Idle asks for false, so a second frame must
        // leave the machine in Walk.
        f.Advance(0.1f);
        Assert.Equal("Walk", f.Machine.CurrentState);
        f.Machine.SetFlag("Walk", false);
        f.Advance(0.1f);
        Assert.Equal("Idle", f.Machine.CurrentState);
    }

    [Fact]
    public void ATakenTriggerIsUsedUpAndAnUnusedOneWaits()
    {
        var f = new AnimationFixture(Machine);
        f.Machine.SetTrigger("Jump");
        f.Advance(0.1f);
        Assert.Equal("Jump", f.Machine.CurrentState);
        Assert.False(f.Machine.IsTriggerPending("Jump"));

        // Nothing leaves Jump on "Jump": the trigger stays pending until a state that uses it.
        f.Machine.SetTrigger("Jump");
        f.Advance(0.1f);
        Assert.True(f.Machine.IsTriggerPending("Jump"));
        // No frame runs between the reset and the next assert, so ResetTrigger has to clear the
        // pending trigger at once.
        f.Machine.ResetTrigger("Jump");
        Assert.False(f.Machine.IsTriggerPending("Jump"));
    }

    [Fact]
    public void ExitTimeWaitsForTheClipToPlayThrough()
    {
        var f = new AnimationFixture(Machine);
        f.Machine.SetTrigger("Jump");
        f.Advance(0.1f);                    // into Jump, 0.1 s in
        f.Advance(0.3f);                    // 0.4 s: not done
        f.Advance(0.05f);                   // 0.45 s
        Assert.Equal("Jump", f.Machine.CurrentState);
        // This frame starts at 0.45 s, short of the 0.5 s clip, so the machine must still be in
        // Jump when it ends. The next one starts at 0.51 s and leaves, however small its step is.
        f.Advance(0.06f);                   // 0.51 s: played through this frame
        Assert.Equal("Jump", f.Machine.CurrentState);
        f.Advance(0.01f);                   // the next frame leaves
        Assert.Equal("Idle", f.Machine.CurrentState);
    }

    /// <summary>
    /// The first Advance brings the machine into the state to be left: no input keeps Idle, the
    /// flag gives Walk and the trigger gives Jump. That 0.1 s is shorter than the 0.5 s Jump clip,
    /// so Jump has not yet returned to Idle when Hurt is set.
    /// </summary>
    [Theory]
    [InlineData(false, false)]   // from Idle
    [InlineData(true, false)]    // from Walk
    [InlineData(false, true)]    // from Jump
    public void AnyStateTransitionsLeaveEveryState(bool walking, bool jumping)
    {
        var f = new AnimationFixture(Machine);
        f.Machine.SetFlag("Walk", walking);
        if (jumping) f.Machine.SetTrigger("Jump");
        f.Advance(0.1f);
        f.Machine.SetTrigger("Hurt");
        f.Advance(0.1f);
        Assert.Equal("Hurt", f.Machine.CurrentState);
    }

    /// <summary>
    /// Both triggers match a transition from any state, so the second one leads into the state that
    /// is already running. Hurt keeps its time, 0.1 + 0.1 = 0.2 s, while Spin goes back to 0 and
    /// then counts the frame, 0.1 s. The trigger is used up in both cases, even where nothing
    /// restarts.
    /// </summary>
    [Theory]
    [InlineData("Hurt", 0.2f)]  // no restart asked: the state runs on
    [InlineData("Spin", 0.1f)]  // restart asked: it starts over
    public void ATransitionIntoTheCurrentStateRestartsOnlyWhenAsked(string trigger, float timeAfter)
    {
        var f = new AnimationFixture(Machine);
        f.Machine.SetTrigger(trigger);
        f.Advance(0.1f);
        f.Machine.SetTrigger(trigger);
        f.Advance(0.1f);
        Assert.Equal(trigger, f.Machine.CurrentState);
        // Times are compared to 4 decimals, because sums of float steps need not be exact.
        Assert.Equal(timeAfter, f.Machine.StateTime, 4);
        Assert.False(f.Machine.IsTriggerPending(trigger));
    }

    /// <summary>
    /// State time grows by frame time times Speed: 0.1 s at speed 2 adds 0.2 s, and at speed 0 the
    /// next frame adds nothing.
    /// </summary>
    [Fact]
    public void SpeedScalesTimeAndZeroStandsStill()
    {
        var f = new AnimationFixture(Machine);
        f.Machine.Speed = 2f;
        f.Advance(0.1f);
        Assert.Equal(0.2f, f.Machine.StateTime, 4);
        f.Machine.Speed = 0f;
        f.Advance(0.1f);
        Assert.Equal(0.2f, f.Machine.StateTime, 4);
    }

    [Fact]
    public void BecomingLiveAgainStartsOverInTheDefaultStateKeepingFlags()
    {
        var f = new AnimationFixture(Machine);
        f.Machine.SetFlag("Walk", true);
        f.Advance(0.3f);
        Assert.Equal("Walk", f.Machine.CurrentState);
        f.Rig.SetActive(false);
        Assert.Equal(0, f.System.LiveCount);
        f.Rig.SetActive(true);
        Assert.Equal(1, f.System.LiveCount);
        // The reset to Idle at time 0 has to be visible as soon as the rig is active again, before
        // any frame runs.
        Assert.Equal("Idle", f.Machine.CurrentState);
        Assert.Equal(0f, f.Machine.StateTime);
        // The flag is not set again here, so reaching Walk shows that it outlived the time the rig
        // was inactive.
        f.Advance(0.1f);
        Assert.Equal("Walk", f.Machine.CurrentState);
    }

    [Fact]
    public void AResumingMachineGoesOnWhereItStoppedWhenLiveAgain()
    {
        var f = new AnimationFixture(Machine);
        f.Machine.Resume = true;
        f.Rig.SetActive(false);
        f.Rig.SetActive(true);
        Assert.Equal("Idle", f.Machine.CurrentState); // nothing to go on from yet: the default state

        f.Machine.SetTrigger("Hurt");
        f.Advance(0.1f); // into Hurt, and 0.1 s of it
        f.Advance(0.3f);
        // Hurt has run for 0.1 + 0.3 = 0.4 s at this point. Going inactive and active again must
        // bring back both the state and that time, and the next 0.2 s frame continues to 0.6 s.
        f.Rig.SetActive(false);
        f.Rig.SetActive(true);
        Assert.Equal("Hurt", f.Machine.CurrentState);
        Assert.Equal(0.4f, f.Machine.StateTime, 4);
        f.Advance(0.2f);
        Assert.Equal(0.6f, f.Machine.StateTime, 4);
    }

    [Fact]
    public void AMachineNotInTheLibraryWarnsOnceAndStaysStill()
    {
        var f = new AnimationFixture(Machine, controller: "Nope");
        Assert.Equal("", f.Machine.CurrentState);
        f.Machine.SetTrigger("Jump");
        f.Advance(0.1f);
        // Without a machine definition no transition can use the trigger up, so it stays pending
        // after the frame.
        Assert.True(f.Machine.IsTriggerPending("Jump"));
        // The warning may appear only once in the log, although a frame has run since the fixture
        // was built.
        Assert.Single(f.Engine.Log.Lines, l => l.Text.Contains("\"Nope\""));
    }
}
