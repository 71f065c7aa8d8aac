/*
 * Checks ScriptedRun, which drives an engine frame by frame while it plays scripted clicks. Start
 * loads the scene and must return null before the test goes on; then Step advances one frame, or
 * RunToEnd goes on to the frame limit or until the game quits. Small behaviours inside the scene
 * count presses or quit the game, so the clicks are judged by their effect there as well as by the
 * run's own count.
 */
using System.Numerics;
using Sendero.Headless;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Tests.Headless;

public class ScriptedRunTests
{
    private sealed class PressWatch : Behaviour
    {
        public int Presses;
        /// <summary>
        /// The default of 0 matches no frame in these tests, so such a run goes on to its limit.
        /// </summary>
        public int QuitOnFrame;
        protected internal override void OnPointerOver()
        {
            if (Engine.Pointer.ButtonDown) Presses++;
        }
        protected internal override void OnFrame()
        {
            if (Engine.Time.FrameCount == QuitOnFrame) Engine.Quit();
        }
    }

    private sealed class PressCount : Behaviour
    {
        public int Presses;
        public void Go() => Presses++;
    }

    /// <summary>A pin at the origin that counts presses; its watch exists once the scene is built.</summary>
    private sealed class Stage
    {
        public readonly Engine Engine;
        /// <summary>
        /// Set by the scene's builder, so it is null until Start has loaded "S".
        /// </summary>
        public PressWatch Watch = null!;

        public Stage()
        {
            Engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", s =>
            {
                Entity pin = s.CreateEntity("Pin");
                pin.AddComponent(new BoxCollider { Size = Vector2.One });
                Watch = pin.AddComponent<PressWatch>();
            }));
        }
    }

    /// <summary>
    /// With frames of 0.3 s a click at 1.0 belongs to frame 4, which ends at 1.2, because frame 3
    /// ends at 0.9. A click at time 0 falls in frame 1.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 0.0, 1)]
    [InlineData(1.0 / 60, 2.5, 150)]
    [InlineData(1.0 / 30, 1.0, 30)]
    [InlineData(1.0 / 144, 0.5, 72)]
    [InlineData(0.3, 1.0, 4)]
    public void AClickIsPressedInTheFrameWhoseEndReachesItsTime(double dt, double time, int expectedFrame)
    {
        var stage = new Stage();
        var run = new ScriptedRun(stage.Engine, new[] { ScriptedClick.AtWorld(time, 0, 0) }, dt);
        Assert.Null(run.Start("S"));
        // Looks once before the first Step, so that a press made during Start is not credited to a
        // later frame.
        int pressedIn = stage.Watch.Presses > 0 ? run.Frame : 0;
        // The five spare frames let a late press be reported with its frame and still end the loop
        // if none comes.
        while (pressedIn == 0 && run.Frame < expectedFrame + 5)
        {
            run.Step();
            if (stage.Watch.Presses > 0) pressedIn = run.Frame;
        }
        Assert.Equal(expectedFrame, pressedIn);
        Assert.Equal(1, run.ClicksMade);
    }

    [Theory]
    [InlineData(5, 0, 5)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 0, 1)]
    public void TheRunEndsAtItsFrameLimitOrWhenTheGameQuits(int limit, int quitOnFrame, int expectedFrames)
    {
        var stage = new Stage();
        var run = new ScriptedRun(stage.Engine, Array.Empty<ScriptedClick>(), 1.0 / 60, limit);
        Assert.Null(run.Start("S"));
        // The frame that asks to quit is itself counted, so quitting on frame 3 gives 3 frames.
        stage.Watch.QuitOnFrame = quitOnFrame;
        run.RunToEnd();
        Assert.Equal(expectedFrames, run.Frame);
        Assert.Equal(expectedFrames, stage.Engine.Time.FrameCount);
    }

    [Fact]
    public void AClickOnAWidgetByNameLandsInTheMiddleOfItsBox()
    {
        // Far from the world point its position would name: only the laid-out box leads to it.
        PressCount count = null!;
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", s =>
        {
            Entity canvas = s.CreateEntity("HUD");
            canvas.AddComponent<Canvas>();
            Entity go = s.CreateEntity("Go", canvas);
            go.LocalPosition = new Vector2(400, 700);
            go.AddComponent(new UiRect { Size = new Vector2(60, 40), Anchor = Vector2.Zero, Pivot = Vector2.Zero });
            count = go.AddComponent<PressCount>();
            // The button finds its operation by name, so a count of 1 proves the whole way from
            // the click through the button to Go.
            go.AddComponent(new Button { Target = go, Operation = nameof(PressCount.Go) });
        }));
        // The limit of 30 frames is 0.5 s, which leaves time for the press at 0.2 s and the
        // release after it.
        var run = new ScriptedRun(engine, new[] { ScriptedClick.OnEntity(0.2, "Go") }, 1.0 / 60, 30);
        Assert.Null(run.Start("S"));
        run.RunToEnd();

        Assert.Equal(1, count.Presses);
        Assert.Equal(1, run.ClicksMade);
    }
}
