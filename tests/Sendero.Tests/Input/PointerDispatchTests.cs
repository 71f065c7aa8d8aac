using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Input;

public class PointerDispatchTests
{
    private sealed class HoverRecorder : Behaviour
    {
        public List<string> Events = null!;
        public string Label = "";
        public bool Throws;
        protected internal override void OnPointerOver()
        {
            Events.Add(Label + ":over" + (Engine.Pointer.ButtonDown ? "+down" : "") + (Engine.Pointer.ButtonUp ? "+up" : ""));
            if (Throws) throw new InvalidOperationException("boom");
        }
        protected internal override void OnPointerLeave() => Events.Add(Label + ":leave");
    }

    private sealed class QueueSource : IPointerSource
    {
        public readonly Queue<PointerSample> Samples = new();
        public PointerSample Read() => Samples.Count > 0 ? Samples.Dequeue() : new PointerSample(Vector2.Zero, false);
    }

    private sealed class Fixture
    {
        public readonly List<string> Events = new();
        public readonly Dictionary<string, Collider> Colliders = new();
        public readonly Dictionary<string, HoverRecorder> Recorders = new();
        public readonly Engine Engine;
        public readonly QueueSource Source = new();
        public string Picked = "-";
        public bool UiTakes;

        public Fixture()
        {
            Engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", scene =>
            {
                foreach (string name in new[] { "A", "B" })
                {
                    Entity e = scene.CreateEntity(name);
                    Colliders[name] = TestColliders.Add(e);
                    HoverRecorder r = e.AddComponent<HoverRecorder>();
                    r.Events = Events;
                    r.Label = name;
                    Recorders[name] = r;
                }
            }));
            Engine.Pointer.Source = Source;
            Engine.Pointer.PickerOverride = _ => Picked == "-" ? null : Colliders[Picked];
            Engine.Pointer.UiOverride = _ => UiTakes;
            Engine.LoadScene("S");
            Engine.RunFrame(1 / 60f);
            Events.Clear();
        }

        /// <summary>One frame per step: "A" or "B" picked, "-" nothing, "ui" the UI takes the pointer, "away" no pointer.</summary>
        public void Play(string steps)
        {
            foreach (string step in steps.Split(' '))
            {
                UiTakes = step == "ui";
                Picked = step is "A" or "B" ? step : "-";
                Source.Samples.Enqueue(new PointerSample(new Vector2(10, 20), false, Present: step != "away"));
                if (step == "away") Picked = "A"; // a picker that would answer must not be asked
                Engine.RunFrame(1 / 60f);
            }
        }
    }

    [Theory]
    [InlineData("A A", "A:over A:over")]
    [InlineData("A B", "A:over A:leave B:over")]
    [InlineData("A - A", "A:over A:leave A:over")]
    [InlineData("A ui B", "A:over A:leave B:over")]
    [InlineData("B away", "B:over B:leave")]
    [InlineData("ui away -", "")]
    public void OverEveryFrameAndLeaveBeforeTheNextOne(string steps, string expected)
    {
        var f = new Fixture();
        f.Play(steps);
        Assert.Equal(expected, string.Join(' ', f.Events));
    }

    [Fact]
    public void OnlyLiveBehavioursHearThePointer()
    {
        var f = new Fixture();
        f.Play("A");
        f.Recorders["A"].Enabled = false;
        f.Play("A B");
        f.Colliders["B"].Entity.SetActive(false);
        f.Play("B");
        Assert.Equal("A:over B:over", string.Join(' ', f.Events));
    }

    [Fact]
    public void ADisabledColliderIsNotOver()
    {
        var f = new Fixture();
        f.Colliders["A"].Enabled = false;
        f.Play("A");
        Assert.Empty(f.Events);
        Assert.Null(f.Engine.Pointer.Over);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOthersStillRun()
    {
        var f = new Fixture();
        Entity a = f.Colliders["A"].Entity;
        HoverRecorder second = new() { Events = f.Events, Label = "A2" };
        a.AddComponent(second);
        f.Recorders["A"].Throws = true;
        f.Play("A");
        Assert.Equal("A:over A2:over", string.Join(' ', f.Events));
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("HoverRecorder.OnPointerOver on 'A' failed"));
    }

    [Fact]
    public void ButtonEdgesAreSeenInsideTheHooks()
    {
        var f = new Fixture();
        f.Picked = "A";
        foreach (bool held in new[] { true, true, false })
            f.Source.Samples.Enqueue(new PointerSample(Vector2.Zero, held));
        for (int i = 0; i < 3; i++) f.Engine.RunFrame(1 / 60f);
        Assert.Equal("A:over+down A:over A:over+up", string.Join(' ', f.Events));
    }

    [Fact]
    public void ThePickerGetsTheWorldPositionThroughTheCamera()
    {
        var f = new Fixture();
        Vector2? asked = null;
        f.Engine.Pointer.ScreenToWorldOverride = s => new Vector2(s.X / 10, -s.Y / 10);
        f.Engine.Pointer.PickerOverride = p => { asked = p; return null; };
        f.Source.Samples.Enqueue(new PointerSample(new Vector2(30, 50), false));
        f.Engine.RunFrame(1 / 60f);
        Assert.Equal(new Vector2(3, -5), asked);
        Assert.Equal(new Vector2(3, -5), f.Engine.Pointer.WorldPosition);
        Assert.Equal(new Vector2(30, 50), f.Engine.Pointer.ScreenPosition);
    }
}
