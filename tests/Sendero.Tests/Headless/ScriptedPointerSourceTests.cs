/*
 * Checks the pointer source that plays scripted clicks as one pointer sample a frame, without an
 * engine. The caller sets Time and then calls Read once; a click holds the button for one frame
 * and lets go on the next. Source supplies a simple camera and name lookup, and Play writes the
 * samples as a line of text, so each test compares a whole run at a glance.
 */
using System.Numerics;
using Sendero.Headless;
using Sendero.Platform.Input;
using Sendero.Platform.Scripts;

namespace Sendero.Tests.Headless;

public class ScriptedPointerSourceTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so click times that are multiples of it meet a
    /// frame without rounding.
    /// </summary>
    private const double Step = 0.25;

    /// <summary>Reads the source once per frame as the pointer phase does; "P(x,y)" a press, "r(x,y)" a release, "." neither.</summary>
    private static string Play(ScriptedPointerSource source, int frames)
    {
        var seen = new List<string>();
        bool wasHeld = false;
        for (int frame = 1; frame <= frames; frame++)
        {
            // Frames count from 1, so the time given is the end of the frame: 0.25 for the first.
            source.Time = frame * Step;
            PointerSample s = source.Read();
            string at = $"({s.ScreenPosition.X:0.#},{s.ScreenPosition.Y:0.#})";
            // A button held for two frames would show as two presses in a row, so the text also
            // proves that a press lasts one frame.
            seen.Add(s.ButtonHeld ? "P" + at : wasHeld ? "r" + at : ".");
            wasHeld = s.ButtonHeld;
        }
        return string.Join(' ', seen);
    }

    private static ScriptedPointerSource Source(params ScriptedClick[] clicks) =>
        new(clicks, w => w * 10, name => name switch
        {
            "Llave 2" => new Vector2(3, 4),
            "Llave 5" => new Vector2(60, 4), // a room still to come: 600 design pixels across, past the picture's edge
            _ => null,
        });

    /// <summary>
    /// A click waits for the first frame that reaches its time: 0.5 falls on frame 2, and 0.6 waits
    /// for frame 3 at 0.75. The click at 1.25 is pressed on the last frame, so its release is not
    /// seen.
    /// </summary>
    [Theory]
    [InlineData(0.5, ". P(5,6) r(5,6) . .")]
    [InlineData(0.0, "P(5,6) r(5,6) . . .")]
    [InlineData(0.6, ". . P(5,6) r(5,6) .")]
    [InlineData(1.25, ". . . . P(5,6)")]
    [InlineData(9.0, ". . . . .")]
    public void AClickPressesOnItsFrameAndReleasesOnTheNext(double time, string expected)
    {
        Assert.Equal(expected, Play(Source(ScriptedClick.AtScreen(time, 5, 6)), 5));
    }

    [Fact]
    public void ClicksDueTogetherTakeTurns()
    {
        // Each click takes two frames, so the second, also due at 0.5, waits until frame 4 and the
        // third until frame 6.
        var source = Source(ScriptedClick.AtScreen(0.5, 1, 1), ScriptedClick.AtScreen(0.5, 2, 2), ScriptedClick.AtScreen(0.75, 3, 3));
        Assert.Equal(". P(1,1) r(1,1) P(2,2) r(2,2) P(3,3) r(3,3) .", Play(source, 8));
        Assert.Equal(0, source.Remaining);
    }

    [Fact]
    public void WorldAndEntityClicksAimThroughTheCamera()
    {
        var source = Source(ScriptedClick.AtWorld(0.25, 1, -2), ScriptedClick.OnEntity(0.75, "Llave 2"));
        Assert.Equal("P(10,-20) r(10,-20) P(30,40) r(30,40)", Play(source, 4));
    }

    [Fact]
    public void AnEntityThatIsNotThereIsAProblemAndNoClick()
    {
        var source = Source(ScriptedClick.OnEntity(0.25, "Llave 9"), ScriptedClick.AtScreen(0.25, 7, 7));
        var told = new List<string>();
        source.ProblemReported = told.Add;
        // The failed click uses up no frame: the next one due is pressed on frame 1.
        Assert.Equal("P(7,7) r(7,7) .", Play(source, 3));
        Assert.Equal(new[] { "Input script: the click at 0.25 s found no active entity named \"Llave 9\"." }, source.Problems);
        Assert.Equal(source.Problems, told);
    }

    [Fact]
    public void AnEntityOffTheScreenIsAProblemAndNoClick()
    {
        var source = Source(ScriptedClick.OnEntity(0.25, "Llave 5"), ScriptedClick.OnEntity(0.25, "Llave 2"));
        Assert.Equal("P(30,40) r(30,40) .", Play(source, 3));
        Assert.Equal(new[] { "Input script: the click at 0.25 s found \"Llave 5\" off the screen." }, source.Problems);
        // This list holds the bare reason, Problems the whole sentence.
        Assert.Equal(new[] { "found it off the screen" }, source.MissedBecause);
    }

    [Fact]
    public void ThereIsNoPointerBeforeTheFirstClick()
    {
        var source = Source(ScriptedClick.AtScreen(0.5, 5, 6));
        source.Time = Step;
        Assert.False(source.Read().Present);
        source.Time = 2 * Step;
        Assert.True(source.Read().Present);
        // The pointer stays present after the button is let go.
        source.Time = 3 * Step;
        Assert.True(source.Read().Present);
    }

    [Fact]
    public void AClickOnAFrameBoundaryIsNotLateByAFrame()
    {
        // 150 frames of 1/60 s end at 2.5 s, though 150 × (1/60) is not exactly 2.5 in binary.
        var source = new ScriptedPointerSource(new[] { ScriptedClick.AtScreen(2.5, 0, 0) }, w => w, _ => null);
        int pressedOn = 0;
        for (int frame = 1; frame <= 200 && pressedOn == 0; frame++)
        {
            source.Time = frame * (1.0 / 60.0);
            if (source.Read().ButtonHeld) pressedOn = frame;
        }
        Assert.Equal(150, pressedOn);
    }
}
