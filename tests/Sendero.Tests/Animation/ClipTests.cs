/*
 * Plays small clips on the fixture's rig and checks what they do to its parts. Expected values are
 * worked out from the rest pose set there: Arm at (1, 2), Leg scaled by (2, 3), paint white.
 * Position keys are offsets added to that pose and scale keys are factors multiplied into it. Most
 * tests wrap tracks with OneClip, advance the fixture and read a part; others add a second state,
 * a change made from outside, or a stopped machine.
 */
using System.Numerics;
using Sendero.Platform.Animation;
using Sendero.Platform.Mathematics;

namespace Sendero.Tests.Animation;

public class ClipTests
{
    /// <summary>
    /// Takes one track or several separated by commas. With the default duration of 2 s, a key at
    /// time 2 sits on the clip's end.
    /// </summary>
    private static string OneClip(string track, float duration = 2f, string wrap = "hold") => $$"""
    {
      "clips": { "C": { "duration": {{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "wrap": "{{wrap}}", "tracks": [ {{track}} ] } },
      "machines": { "M": { "default": "C", "states": { "C": "C" } } }
    }
    """;

    /// <summary>
    /// Expected values are written as rest plus offset or factor times rest. The smooth row: 0.5 s
    /// of 2 s is u = 0.25, 3u² - 2u³ gives 0.15625, times 8 is an offset of 1.25 on the rest y of
    /// 2. The scale row: halfway from 1 to 2 is a factor of 1.5 on the rest scale of 2. In the last
    /// row the first key's "step" holds 10 until the key at 2 s.
    /// </summary>
    public static TheoryData<string, float, float> NumberTracks => new()
    {
        // track, time, expected reading (see Read)
        { """{ "target": "Arm", "property": "x", "keys": [[0, 0], [2, 4]] }""", 0.5f, 1f + 1f },
        { """{ "target": "Arm", "property": "y", "interpolation": "step", "keys": [[0, 0], [1, 3]] }""", 0.9f, 2f },
        { """{ "target": "Arm", "property": "y", "interpolation": "step", "keys": [[0, 0], [1, 3]] }""", 1.1f, 2f + 3f },
        { """{ "target": "Arm", "property": "y", "interpolation": "smooth", "keys": [[0, 0], [2, 8]] }""", 0.5f, 2f + 1.25f },
        { """{ "target": "Arm/Hand", "property": "rotation", "keys": [[0, 0], [1, 90]] }""", 0.5f, 45f },
        { """{ "target": "Leg", "property": "scale", "keys": [[0, 1], [2, 2]] }""", 1f, 1.5f * 2f },
        { """{ "target": "Leg", "property": "scaleY", "keys": [[0, 1], [2, 0]] }""", 1f, 0.5f * 3f },
        { """{ "target": "Arm", "property": "alpha", "keys": [[0, 1], [2, 0]] }""", 1.5f, 0.25f },
        { """{ "property": "rotation", "keys": [[0, 10, "step"], [2, 30]] }""", 1f, 10f },
    };

    /// <summary>
    /// Chooses the value to read by searching the track's JSON text. The quotes matter: "scale" in
    /// quotes does not match scaleY. A track that fits no case falls through to the rig's rotation,
    /// so a new property in NumberTracks needs its own case.
    /// </summary>
    private static float Read(AnimationFixture f, string track) => track switch
    {
        _ when track.Contains("\"x\"") => f.Arm.LocalPosition.X,
        _ when track.Contains("\"y\"") => f.Arm.LocalPosition.Y,
        _ when track.Contains("Hand") => f.Hand.LocalRotation,
        _ when track.Contains("\"scale\"") => f.Leg.LocalScale.X,
        _ when track.Contains("scaleY") => f.Leg.LocalScale.Y,
        _ when track.Contains("alpha") => f.PaintOf(f.Arm).Color.A,
        _ => f.Rig.LocalRotation,
    };

    [Theory]
    [MemberData(nameof(NumberTracks))]
    public void TracksMoveTheirPartFromItsRestPose(string track, float time, float expected)
    {
        var f = new AnimationFixture(OneClip(track));
        f.Advance(time, steps: 3);
        // Compared to three decimals, as the time is added up from three float steps.
        Assert.Equal(expected, Read(f, track), 3);
    }

    [Fact]
    public void ColourVisibilityAndActiveFollowTheirKeys()
    {
        var f = new AnimationFixture(OneClip("""
            { "target": "Arm", "property": "color", "keys": [[0, "#000000"], [2, "#ffffff80"]] },
            { "target": "Arm/Hand", "property": "visible", "keys": [[0, true], [1, false]] },
            { "target": "Leg", "property": "active", "keys": [[0, true], [1.5, false]] }
            """));
        // Halfway through the colour track and right on the key that hides the hand, but short of
        // the leg's key at 1.5 s.
        f.Advance(1f);
        Rgba c = f.PaintOf(f.Arm).Color;
        Assert.Equal(0.5f, c.R, 2);
        // Alpha 80 in hex is 128, so this is the midpoint between 1 and 128/255, about 0.75.
        Assert.Equal((1f + 128 / 255f) / 2f, c.A, 2);
        Assert.False(f.PaintOf(f.Hand).Visible);
        Assert.True(f.Leg.ActiveSelf);
        // Now at 1.6 s, past the key that switches the leg off.
        f.Advance(0.6f);
        Assert.False(f.Leg.ActiveSelf);
    }

    [Fact]
    public void OffsetsAddToMovesMadeByOthers()
    {
        var f = new AnimationFixture(OneClip("""{ "target": "Arm", "property": "x", "keys": [[0, 0], [2, 2]] }"""));
        f.Advance(1f);                                  // offset 1 on top of the rest x of 1
        f.Arm.LocalPosition += new Vector2(10, 0);      // something else moves the arm
        f.Advance(0.5f);                                // offset 1.5
        // Writing rest plus offset outright would give 2.5 and lose the other move.
        Assert.Equal(1f + 10f + 1.5f, f.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void ScaleFactorsKeepAFlipMadeByOthers()
    {
        var f = new AnimationFixture(OneClip("""{ "target": "Leg", "property": "scaleX", "keys": [[0, 1], [2, 3]] }"""));
        f.Advance(1f);                                                  // 2 x rest 2 = 4
        f.Leg.LocalScale = new Vector2(-f.Leg.LocalScale.X, 3);         // flipped by a behaviour
        f.Advance(1f);                                                  // 3 x flipped rest -2
        // Multiplying the first rest scale of 2 would give 6 and undo the flip.
        Assert.Equal(-6f, f.Leg.LocalScale.X, 4);
    }

    [Theory]
    [InlineData("hold", 2.5f, 4f)]   // held at the last key
    [InlineData("loop", 2.5f, 1f)]   // 0.5 s into the second pass
    public void HeldClipsKeepTheirEndAndLoopsStartOver(string wrap, float time, float offset)
    {
        var f = new AnimationFixture(OneClip("""{ "target": "Arm", "property": "x", "keys": [[0, 0], [2, 4]] }""", wrap: wrap));
        // Five steps of 0.5 s. The loop has wrapped once, so 0.5 s of 2 s on the way to 4 gives an
        // offset of 1; the held clip stays at 4.
        f.Advance(time, steps: 5);
        Assert.Equal(1f + offset, f.Arm.LocalPosition.X, 3);
    }

    [Fact]
    public void LeavingAStateGivesBackWhatTheNextClipDoesNotAnimate()
    {
        // The two clips animate no property in common, so each switch has to undo everything the
        // clip being left had done. The "Go" flag drives the switch both ways.
        var f = new AnimationFixture("""
        {
          "clips": {
            "Rest": { "duration": 1, "wrap": "loop", "tracks": [ { "target": "Arm", "property": "y", "keys": [[0, 5]] } ] },
            "Swing": { "duration": 1, "wrap": "loop", "tracks": [
              { "target": "Arm", "property": "rotation", "keys": [[0, 0], [1, 60]] },
              { "target": "Arm", "property": "alpha", "keys": [[0, 0.2]] } ] }
          },
          "machines": { "M": { "default": "Rest", "states": { "Rest": "Rest", "Swing": "Swing" }, "transitions": [
            { "from": "Rest", "to": "Swing", "flags": { "Go": true } },
            { "from": "Swing", "to": "Rest", "flags": { "Go": false } } ] } }
        }
        """);
        // No time has passed yet: the fixture's zero-length frame already applied the pose at time
        // 0, rest 2 plus 5.
        Assert.Equal(7f, f.Arm.LocalPosition.Y, 4);
        f.Machine.SetFlag("Go", true);
        f.Advance(0.5f);
        Assert.Equal(2f, f.Arm.LocalPosition.Y, 4);     // Swing does not hold the arm up
        // Half of the way to 60, so the whole 0.5 s step counted towards the new state.
        Assert.Equal(30f, f.Arm.LocalRotation, 3);
        f.Machine.SetFlag("Go", false);
        f.Advance(0.1f);
        // Rest has no rotation or alpha track, so these values can only come from giving back the
        // rest pose.
        Assert.Equal(0f, f.Arm.LocalRotation, 4);
        Assert.Equal(1f, f.PaintOf(f.Arm).Color.A, 4);
        Assert.Equal(7f, f.Arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void StoppingPutsThePartsBackAtRest()
    {
        var f = new AnimationFixture(OneClip("""{ "target": "Arm", "property": "x", "keys": [[0, 0], [2, 4]] }"""));
        f.Advance(1f);
        // Takes effect at once: x drops from 3 to its rest of 1 with no further step.
        f.Machine.Enabled = false;
        Assert.Equal(1f, f.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void AMissingPartIsSkippedWithAWarning()
    {
        // The rig has no "Tail". The JSON lists no "parts", so loading accepts the track and the
        // gap is noticed only when the machine meets the rig.
        var f = new AnimationFixture(OneClip("""
            { "target": "Tail", "property": "x", "keys": [[0, 0], [2, 4]] },
            { "target": "Arm", "property": "x", "keys": [[0, 0], [2, 4]] }
            """));
        f.Advance(1f);
        Assert.Equal(3f, f.Arm.LocalPosition.X, 4);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text.Contains("no part \"Tail\""));
    }

    [Fact]
    public void SteadyPlayAllocatesNothing()
    {
        // Mixes number, colour, scale and visibility tracks with an event, and adds a transition
        // whose flag is never set, so its condition stays unmet throughout.
        var f = new AnimationFixture("""
        {
          "clips": { "C": { "duration": 1, "wrap": "loop",
            "tracks": [
              { "target": "Arm", "property": "x", "interpolation": "smooth", "keys": [[0, 0], [0.5, 1], [1, 0]] },
              { "target": "Arm", "property": "color", "keys": [[0, "#ff0000"], [1, "#00ff00"]] },
              { "target": "Leg", "property": "scale", "keys": [[0, 1], [1, 2]] },
              { "target": "Arm/Hand", "property": "visible", "keys": [[0, true], [0.5, false]] }
            ],
            "events": [ { "time": 0.25, "call": "Tick" } ] } },
          "machines": { "M": { "default": "C", "states": { "C": "C" },
            "transitions": [ { "from": "C", "to": "C", "flags": { "Never": true } } ] } }
        }
        """);
        f.Advance(2f, steps: 120);                       // warm up: every path taken once
        int ticks = f.Events.Ticks;
        // The count is for this thread alone, so tests running on others do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) f.System.Advance(1f / 60);
        // Read before the assertions, which may allocate themselves.
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal(ticks + 10, f.Events.Ticks);       // ten passes, one event each
    }
}
