/*
 * Checks when a routine takes its steps and what ends it, by counting the steps of a behaviour in
 * an engine driven frame by frame. Running returns an engine that has done its first frame, so the
 * Counter is live before a test starts a routine on it. StartRoutine runs the code up to the first
 * wait at once, so one step is counted before the next RunFrame.
 */
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Platform;

public class RoutineTests
{
    private sealed class Counter : Behaviour
    {
        public int Steps;
        public readonly List<string> Order = new();

        public void Begin() => StartRoutine(EveryFrame());

        /// <summary>
        /// Never finishes by itself, so if the count stops, something outside the routine ended it.
        /// </summary>
        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Steps++;
                yield return Wait.NextFrame;
            }
        }

        public void BeginEndOfFrame() => StartRoutine(AtEndOfFrame());

        private IEnumerator<Wait> AtEndOfFrame()
        {
            Order.Add("started");
            yield return Wait.EndOfFrame;
            Order.Add("end of frame");
        }

        protected internal override void OnAfterRender() => Order.Add("after render");
    }

    /// <summary>
    /// Scene "T" is empty and serves as the target of the scene load case.
    /// </summary>
    private static (Engine, Counter) Running()
    {
        Counter? c = null;
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()),
            new CodeSceneSource().Add("S", s => c = s.CreateEntity("c").AddComponent<Counter>()).Add("T", _ => { }));
        engine.LoadScene("S");
        engine.RunFrame(1 / 60f);
        return (engine, c!);
    }

    public static TheoryData<string> Enders => new() { "deactivate", "destroy", "stop all", "scene load" };

    [Theory]
    [MemberData(nameof(Enders))]
    public void ARoutineEnds(string how)
    {
        var (engine, counter) = Running();
        counter.Begin();
        engine.RunFrame(1 / 60f);
        switch (how)
        {
            case "deactivate": counter.Entity.SetActive(false); break;
            case "destroy": counter.Entity.Destroy(); break;
            case "stop all": counter.StopAllRoutines(); break;
            case "scene load": engine.LoadScene("T"); break;
        }
        // A destruction takes effect at the end of the frame, so the routine may take one more step.
        engine.RunFrame(1 / 60f);
        int before = counter.Steps;
        for (int i = 0; i < 5; i++) engine.RunFrame(1 / 60f);
        Assert.Equal(before, counter.Steps);
        // Activating the entity again must not revive the routine: deactivation ends it and does
        // not pause it.
        if (how == "deactivate")
        {
            counter.Entity.SetActive(true);
            engine.RunFrame(1 / 60f);
            Assert.Equal(before, counter.Steps);
        }
    }

    [Fact]
    public void FrameWaitsGoOnWhileTheTimeScaleIsZero()
    {
        var (engine, counter) = Running();
        engine.Time.TimeScale = 0;
        counter.Begin();
        for (int i = 0; i < 10; i++) engine.RunFrame(1 / 60f);
        // One step at the start plus one in each of the 10 frames makes 11.
        Assert.Equal(11, counter.Steps);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterRenderingInTheSameFrame()
    {
        var (engine, counter) = Running();
        // The frame run inside Running has already added "after render".
        counter.Order.Clear();
        counter.BeginEndOfFrame();
        engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "started", "after render", "end of frame" }, counter.Order);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveEntity()
    {
        var (engine, counter) = Running();
        counter.Entity.SetActive(false);
        counter.Begin();
        Assert.Equal(0, counter.Steps);
        // The start is refused, not put off: no routine is left waiting for the entity to become
        // active.
        Assert.Equal(0, engine.Routines.Count);
    }
}
