/*
 * Drives the UI with made-up pointer input and checks hits, clicks, refusals and button states.
 * Build makes a fresh menu for each case, with buttons wired to a Counter that records the
 * operations called on it. Tests then feed HandlePointer one step at a time as position, down, up
 * and held, and compare the recorded calls, the refusals or the returned flag. A click needs both
 * a down and an up step, so the order of the steps is what most gesture rows vary.
 */
using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.UI;

namespace Sendero.Tests.Rendering;

public class UiPointerTests
{
    /// <summary>
    /// Receives the button operations by name; the argument is written into the entry, so "pick2"
    /// tells which button fired.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Tap() => Calls.Add("tap");
        public void Pick(int n) => Calls.Add("pick" + n);
    }

    /// <summary>
    /// The fields are filled while Build runs, and Engine only after RenderFixture.Run returns, so
    /// Ui cannot be used inside the scene callback.
    /// </summary>
    private sealed class Menu
    {
        public Engine Engine = null!;
        public Counter Counter = null!;
        public Button Back = null!, Front = null!, Locked = null!;
        public UiImage Shield = null!;
        public UiSystem Ui => Engine.Rendering.Ui;
    }

    // Two overlapping buttons (front drawn later), a locked one, and a blocking image that starts hidden.
    private static Menu Build()
    {
        var m = new Menu();
        m.Engine = RenderFixture.Run(s =>
        {
            Entity listener = s.CreateEntity("listener");
            m.Counter = listener.AddComponent<Counter>();
            Entity root = s.CreateEntity("ui");
            root.AddComponent<Canvas>();
            m.Back = MakeButton(s, root, "back", new Vector2(100, 100), m.Counter, 1);
            m.Front = MakeButton(s, root, "front", new Vector2(150, 100), m.Counter, 2);
            m.Locked = MakeButton(s, root, "locked", new Vector2(400, 400), m.Counter, 3);
            // Locked keeps its target and operation, so an empty call list proves that the lock
            // stopped the press and not missing wiring.
            m.Locked.Interactable = false;
            // Created after the buttons under the same root, so it lies on top of them once it is
            // active.
            Entity shield = s.CreateEntity("shield", root);
            UiRect r = shield.AddComponent<UiRect>();
            r.Stretch = true;
            m.Shield = shield.AddComponent<UiImage>();
            m.Shield.BlocksPointer = true;
            // Left active, the stretched shield would cover the screen and block every button in
            // the other tests.
            shield.SetActive(false);
        });
        return m;
    }

    /// <summary>
    /// The centre is measured from the canvas's top-left corner. With a size of 100, "back" spans x
    /// 50 to 150 and "front" 100 to 200, so they share 100 to 150.
    /// </summary>
    private static Button MakeButton(Scene s, Entity parent, string name, Vector2 centre, Counter target, int argument)
    {
        Entity e = s.CreateEntity(name, parent);
        UiRect r = e.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        r.Size = new Vector2(100, 100);
        e.LocalPosition = centre;
        e.AddComponent<UiImage>();
        Entity label = s.CreateEntity("label", e);
        label.AddComponent<UiText>().Text = name;
        Button b = e.AddComponent<Button>();
        // The button holds the entity and the operation's name, not the Counter itself; a press
        // has to find Pick on that entity.
        b.Target = target.Entity;
        b.Operation = "Pick";
        b.Argument = argument;
        return b;
    }

    [Theory]
    [InlineData(70, 100, "back")]     // only the back button is here
    [InlineData(125, 100, "front")]   // both overlap here: the later sibling is on top
    [InlineData(190, 100, "front")]
    [InlineData(400, 400, null)]      // the locked button takes the pointer but is no hit
    [InlineData(300, 700, null)]      // nothing there
    public void HitTestFindsTheTopmostInteractableButton(float x, float y, string? expected)
    {
        Menu m = Build();
        // HitTest is asked directly here, so the layout is brought up to date first.
        m.Ui.Layout();
        Assert.Equal(expected, m.Ui.HitTest(new Vector2(x, y))?.Entity.Name);
    }

    [Fact]
    public void ABlockingImageOnTopHidesTheButtonsBelow()
    {
        Menu m = Build();
        // Activated only after the scene has run, with no Layout call before the pointer steps.
        m.Shield.Entity.SetActive(true);
        // True although no button reacts: the shield itself takes the pointer.
        Assert.True(m.Ui.HandlePointer(new Vector2(125, 100), down: true, up: false, held: true));
        Assert.True(m.Ui.HandlePointer(new Vector2(125, 100), down: false, up: true, held: false));
        Assert.Empty(m.Counter.Calls);
        Assert.Null(m.Ui.HoveredButton);
    }

    [Fact]
    public void AClickOnALabelPressesItsButton()
    {
        Menu m = Build();
        // The label is a child of the button and drawn over it, so the blocking image is what the
        // pointer meets first; the press must still reach the parent button.
        m.Front.Entity.FindChild("label")!.AddComponent<UiImage>().BlocksPointer = true;
        m.Ui.HandlePointer(new Vector2(150, 100), true, false, true);
        m.Ui.HandlePointer(new Vector2(150, 100), false, true, false);
        Assert.Equal(new[] { "pick2" }, m.Counter.Calls);
    }

    /// <summary>
    /// Each step is one HandlePointer call. Held is true on the down step and false on the up step,
    /// as a real pointer would report it.
    /// </summary>
    public static TheoryData<string, (float X, float Y, bool Down, bool Up, bool Held)[], string[]> Gestures => new()
    {
        { "down and up on the same button", new[] { (70f, 100f, true, false, true), (70f, 100f, false, true, false) }, new[] { "pick1" } },
        { "held between", new[] { (70f, 100f, true, false, true), (72f, 98f, false, false, true), (70f, 100f, false, true, false) }, new[] { "pick1" } },
        { "down only", new[] { (70f, 100f, true, false, true), (70f, 100f, false, false, true) }, Array.Empty<string>() },
        { "up only", new[] { (70f, 100f, false, true, false) }, Array.Empty<string>() },
        { "down on one, up on another", new[] { (70f, 100f, true, false, true), (190f, 100f, false, true, false) }, Array.Empty<string>() },
        { "slid off and back before the up", new[] { (70f, 100f, true, false, true), (300f, 700f, false, false, true), (70f, 100f, false, true, false) }, new[] { "pick1" } },
        { "down outside, up on a button", new[] { (300f, 700f, true, false, true), (70f, 100f, false, true, false) }, Array.Empty<string>() },
        { "locked button", new[] { (400f, 400f, true, false, true), (400f, 400f, false, true, false) }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void APressNeedsADownAndAnUpOverTheSameButton(string gesture, (float X, float Y, bool Down, bool Up, bool Held)[] steps, string[] expected)
    {
        Menu m = Build();
        foreach (var s in steps) m.Ui.HandlePointer(new Vector2(s.X, s.Y), s.Down, s.Up, s.Held);
        // SequenceEqual inside Assert.True lets the failure text name the gesture along with the
        // calls received.
        Assert.True(expected.SequenceEqual(m.Counter.Calls), $"{gesture}: got [{string.Join(", ", m.Counter.Calls)}]");
    }

    [Fact]
    public void StatesFollowThePointer()
    {
        Menu m = Build();
        m.Ui.HandlePointer(new Vector2(70, 100), false, false, false);
        Assert.Equal(ButtonVisualState.Hovered, m.Back.VisualState);
        m.Ui.HandlePointer(new Vector2(70, 100), true, false, true);
        Assert.Equal(ButtonVisualState.Pressed, m.Back.VisualState);
        // Still held, but off the button: it looks Normal again, even though the press could yet
        // be completed by coming back.
        m.Ui.HandlePointer(new Vector2(300, 700), false, false, true);
        Assert.Equal(ButtonVisualState.Normal, m.Back.VisualState);
        // The locked button keeps its own state wherever the pointer goes.
        Assert.Equal(ButtonVisualState.NotInteractable, m.Locked.VisualState);
    }

    [Theory]
    [InlineData(70, 100, true)]    // a button
    [InlineData(400, 400, true)]   // a locked button still keeps the pointer from the world
    [InlineData(300, 700, false)]  // empty screen: the world gets it
    public void HandlePointerSaysWhetherTheUiTookThePointer(float x, float y, bool blocked)
    {
        Menu m = Build();
        Assert.Equal(blocked, m.Ui.HandlePointer(new Vector2(x, y), false, false, false));
    }

    /// <summary>
    /// The number is how often Refused is raised. As with a click, down and up must both fall on
    /// the locked button.
    /// </summary>
    public static TheoryData<string, (float X, float Y, bool Down, bool Up, bool Held)[], int> LockedGestures => new()
    {
        { "down and up on the locked button", new[] { (400f, 400f, true, false, true), (400f, 400f, false, true, false) }, 1 },
        { "down on it, up beside it", new[] { (400f, 400f, true, false, true), (300f, 700f, false, true, false) }, 0 },
        { "down beside it, up on it", new[] { (300f, 700f, true, false, true), (400f, 400f, false, true, false) }, 0 },
        { "down on it, slid to a live button", new[] { (400f, 400f, true, false, true), (70f, 100f, false, true, false) }, 0 },
        { "two presses", new[] { (400f, 400f, true, false, true), (400f, 400f, false, true, false), (400f, 400f, true, false, true), (400f, 400f, false, true, false) }, 2 },
    };

    [Theory]
    [MemberData(nameof(LockedGestures))]
    public void APressOnALockedButtonIsRefusedAndCallsNothing(string gesture, (float X, float Y, bool Down, bool Up, bool Held)[] steps, int refusals)
    {
        Menu m = Build();
        int refused = 0;
        m.Locked.Refused += _ => refused++;
        foreach (var s in steps) m.Ui.HandlePointer(new Vector2(s.X, s.Y), s.Down, s.Up, s.Held);
        Assert.True(refused == refusals, $"{gesture}: {refused} refusals");
        // Holds for every row, so a refusal never comes with a call and the live button of the
        // sliding row stays silent.
        Assert.Empty(m.Counter.Calls);
    }

    [Fact]
    public void AButtonThatOpensIsNoLongerRefused()
    {
        Menu m = Build();
        int refused = 0;
        m.Locked.Refused += _ => refused++;
        m.Ui.HandlePointer(new Vector2(400, 400), true, false, true);
        // Unlocked between down and up: the state at the up step decides, so the press that began
        // on a locked button is not refused.
        m.Locked.Interactable = true;
        m.Ui.HandlePointer(new Vector2(400, 400), false, true, false);
        Assert.Equal(0, refused);
        // Refuse reports through its result whether it refused, so false means that nothing was
        // turned away.
        Assert.False(m.Locked.Refuse(), "an interactable button refuses nothing");
    }
}
