using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Tests.Input;

public class PointerEventQueueTests
{
    /// <summary>
    /// Pushes and reads in the order written: "d5" the button down at x = 5, "u5" up there, "m5" a move
    /// there with the button as it is, "/" one frame's read, "x" a new scene dropping what waits.
    /// Each read shows as "D5" (held at 5) or "-5" (not held at 5).
    /// </summary>
    private static string Play(string script)
    {
        var queue = new PointerEventQueue();
        bool held = false;
        var reads = new List<string>();
        foreach (string step in script.Split(' '))
        {
            if (step == "/")
            {
                PointerSample s = queue.Read();
                reads.Add($"{(s.ButtonHeld ? "D" : "-")}{s.ScreenPosition.X}");
                continue;
            }
            if (step == "x") { queue.DiscardPending(); continue; }
            held = step[0] switch { 'd' => true, 'u' => false, _ => held };
            queue.Push(new PointerSample(new Vector2(float.Parse(step[1..]), 0), held));
        }
        return string.Join(' ', reads);
    }

    [Theory]
    [InlineData("d5 u5 / / /", "D5 -5 -5")]                       // a click between two frames: down, then up, each in a frame
    [InlineData("d5 u5 m9 / / /", "D5 -5 -9")]                    // a move after the click counts once the click is out
    [InlineData("d5 / m7 / u8 / /", "D5 D7 -8 -8")]               // a long press moves with the pointer
    [InlineData("d1 u1 d2 u2 / / / / /", "D1 -1 D2 -2 -2")]       // a double click in one frame: both clicks
    [InlineData("m3 / m4 m6 /", "-3 -6")]                         // moves alone: only where it is now
    [InlineData("d5 u5 x / /", "-5 -5")]                          // a new scene drops the waiting click
    [InlineData("d5 / u5 d6 x / /", "D5 D6 D6")]                  // ... but the button stays as it really is
    public void PressesAndReleasesWaitForAFrameEach(string script, string expected) =>
        Assert.Equal(expected, Play(script));

    [Fact]
    public void AFullLineStillAlternatesAndEndsAsTheButtonIs()
    {
        var queue = new PointerEventQueue();
        for (int i = 0; i < PointerEventQueue.Capacity; i++)
        {
            queue.Push(new PointerSample(new Vector2(i, 0), true));
            queue.Push(new PointerSample(new Vector2(i, 0), false));
        }
        Assert.Equal(PointerEventQueue.Capacity, queue.Waiting);

        var held = new List<bool>();
        for (int i = 0; i < PointerEventQueue.Capacity + 3; i++) held.Add(queue.Read().ButtonHeld);
        for (int i = 0; i < PointerEventQueue.Capacity; i++) Assert.Equal(i % 2 == 0, held[i]);
        Assert.All(held.Skip(PointerEventQueue.Capacity), Assert.False);
    }

    private sealed class Counter : Behaviour
    {
        public int Presses;
        public readonly List<string> Seen = new();
        public void Tap() => Presses++;

        protected internal override void OnPointerOver()
        {
            var p = Engine.Pointer;
            if (p.ButtonDown) Seen.Add("down");
            if (p.ButtonUp) Seen.Add("up");
        }
    }

    private static (Engine Engine, Counter Counter, PointerEventQueue Queue) Stage()
    {
        Counter counter = null!;
        void Build(Scene s)
        {
            Entity target = s.CreateEntity("Target");
            counter = target.AddComponent<Counter>();
            Entity canvas = s.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            Entity e = s.CreateEntity("Play", canvas);
            UiRect r = e.AddComponent<UiRect>();
            r.Anchor = Vector2.Zero;
            r.Size = new Vector2(100, 100);
            e.LocalPosition = new Vector2(100, 100);
            e.AddComponent<UiImage>();
            Button b = e.AddComponent<Button>();
            b.Target = target;
            b.Operation = nameof(Counter.Tap);
            // A pin-like thing in the world, away from the button.
            Entity pin = s.CreateEntity("Pin");
            pin.AddComponent(new Sendero.Platform.Physics.BoxCollider { Size = Vector2.One });
            pin.AddComponent(new Counter());
        }
        var queue = new PointerEventQueue();
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", Build).Add("T", Build));
        engine.Pointer.Source = queue;
        engine.LoadScene("S");
        engine.RunFrame(1 / 60f);
        return (engine, counter, queue);
    }

    private static void ShortClick(PointerEventQueue queue, Vector2 at)
    {
        queue.Push(new PointerSample(at, true));
        queue.Push(new PointerSample(at, false));
    }

    [Fact]
    public void AClickShorterThanAFramePressesTheButtonOnce()
    {
        var (engine, counter, queue) = Stage();
        ShortClick(queue, new Vector2(100, 100));
        for (int i = 0; i < 4; i++) engine.RunFrame(1 / 60f);
        Assert.Equal(1, counter.Presses);
    }

    [Fact]
    public void AClickShorterThanAFrameReachesTheColliderAsADownThenAnUp()
    {
        var (engine, _, queue) = Stage();
        Counter pin = engine.ActiveScene.Find("Pin")!.GetComponent<Counter>()!;
        Vector2 onPin = engine.Pointer.WorldToScreen(Vector2.Zero);
        ShortClick(queue, onPin);
        queue.Push(new PointerSample(new Vector2(500, 900), false)); // and away before the next frame
        for (int i = 0; i < 4; i++) engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "down", "up" }, pin.Seen);
    }

    [Fact]
    public void ClicksMadeBeforeANewSceneShowsAreDropped()
    {
        var (engine, _, queue) = Stage();
        engine.LoadScene("T");
        ShortClick(queue, new Vector2(100, 100));
        for (int i = 0; i < 4; i++) engine.RunFrame(1 / 60f);
        Assert.Equal(0, engine.ActiveScene.Find("Target")!.GetComponent<Counter>()!.Presses);
    }
}
