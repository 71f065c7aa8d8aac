using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Tests.Input;

/// <summary>
/// The keyboard's focus over a small screen: buttons A (100, 100), B (300, 100), C (100, 300), D (320, 300) and
/// two pins in the world, Pin1 at (270, 672) and Pin2 at (414, 672) on screen. Reading order is that order.
/// </summary>
public class KeyboardFocusTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Heard = null!;
        public void Pick(int n) => Heard.Add(((char)('A' + n)).ToString());

        protected internal override void OnPointerOver()
        {
            if (Engine.Pointer.ButtonDown) Heard.Add(Entity.Name + " down");
            if (Engine.Pointer.ButtonUp) Heard.Add(Entity.Name + " up");
        }
    }

    private sealed class Keys : IKeySource
    {
        public readonly HashSet<Key> Down = new();
        public bool IsDown(Key key) => Down.Contains(key);
    }

    private sealed class Mouse : IPointerSource
    {
        public PointerSample Now = new(new Vector2(520, 20), false, true);
        public PointerSample Read() => Now;
    }

    /// <summary>What to change in the screen to see that a thing a click cannot reach is never offered.</summary>
    public enum Change { None, BLocked, BLockedAndSaysWhy, BUnderAPanel, BShowsNothing, Pin2UnderTheUi, Pin2OffScreen, Pin2BehindARock }

    private sealed class Stage
    {
        public readonly List<string> Heard = new();
        public readonly Engine Engine;
        public readonly Keys Keys = new();
        public readonly Mouse Mouse = new();
        public readonly Dictionary<string, Entity> Things = new();
        public Entity Canvas = null!, Listener = null!;

        public Stage(Change change = Change.None, Action<Scene, Stage>? more = null)
        {
            Engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", s => Build(s, change, more)));
            Engine.Keyboard.Source = Keys;
            Engine.Pointer.Source = Mouse;
            Engine.LoadScene("S");
            Frame();
        }

        private void Build(Scene s, Change change, Action<Scene, Stage>? more)
        {
            Entity listener = Listener = s.CreateEntity("Listener");
            listener.AddComponent(new Recorder { Heard = Heard });
            Entity canvas = Canvas = s.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            Vector2[] at = { new(100, 100), new(300, 100), new(100, 300), new(320, 300) };
            for (int i = 0; i < at.Length; i++)
            {
                string name = ((char)('A' + i)).ToString();
                Things[name] = AddButton(s, canvas, name, at[i], listener, i, shows: !(name == "B" && change == Change.BShowsNothing));
            }
            if (change is Change.BLocked or Change.BLockedAndSaysWhy) Things["B"].GetComponent<Button>()!.Interactable = false;
            if (change == Change.BLockedAndSaysWhy) Things["B"].GetComponent<Button>()!.Refused += b => Heard.Add(b.Entity.Name + " refused");
            if (change == Change.BUnderAPanel) AddImage(s, canvas, new Vector2(300, 100), blocks: true);
            if (change == Change.Pin2UnderTheUi) AddImage(s, canvas, new Vector2(414, 672), blocks: true);

            Things["Pin1"] = AddPin(s, "Pin1", new Vector2(0, -2));
            Things["Pin2"] = AddPin(s, "Pin2", new Vector2(change == Change.Pin2OffScreen ? 4f : 1.5f, -2));
            if (change == Change.Pin2BehindARock)
            {
                Entity rock = s.CreateEntity("Rock");
                rock.LocalPosition = new Vector2(1.5f, -2);
                rock.AddComponent(new BoxCollider { Size = Vector2.One });
                rock.AddComponent(new Sprite { Order = 5 });
            }
            more?.Invoke(s, this);
        }

        public Entity AddButton(Scene s, Entity parent, string name, Vector2 centre, Entity target, int argument, bool shows = true)
        {
            Entity e = s.CreateEntity(name, parent);
            UiRect r = e.AddComponent<UiRect>();
            r.Anchor = Vector2.Zero;
            r.Size = new Vector2(80, 80);
            e.LocalPosition = centre;
            if (shows) e.AddComponent<UiImage>();
            Button b = e.AddComponent<Button>();
            b.Target = target;
            b.Operation = nameof(Recorder.Pick);
            b.Argument = argument;
            return e;
        }

        public static Entity AddImage(Scene s, Entity parent, Vector2 centre, bool blocks)
        {
            Entity e = s.CreateEntity("Panel", parent);
            UiRect r = e.AddComponent<UiRect>();
            r.Anchor = Vector2.Zero;
            r.Size = new Vector2(120, 120);
            e.LocalPosition = centre;
            e.AddComponent<UiImage>().BlocksPointer = blocks;
            return e;
        }

        private Entity AddPin(Scene s, string name, Vector2 world)
        {
            Entity pin = s.CreateEntity(name);
            pin.LocalPosition = world;
            pin.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector2(1f, 0.4f) });
            pin.AddComponent<FocusTarget>();
            pin.AddComponent(new Recorder { Heard = Heard });
            return pin;
        }

        public void Frame() => Engine.RunFrame(1 / 60f);

        /// <summary>Each word a key pressed for one frame ("Tab", "Shift+Tab", "Right", "Enter").</summary>
        public void Press(string keys)
        {
            foreach (string word in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                foreach (string part in word.Split('+')) Keys.Down.Add(Enum.Parse<Key>(part));
                Frame();
                Keys.Down.Clear();
                Frame();
            }
        }

        public string? Focused => Engine.Focus.Current?.Entity.Name;

        public string Offered()
        {
            Engine.Focus.PressDefaultAction(); // looks at the screen; nothing here is a default action
            var names = new List<string>();
            foreach (Focusable f in Engine.Focus.Items) names.Add(f.Owner.Entity.Name);
            return string.Join(' ', names);
        }
    }

    [Fact]
    public void TabGoesThroughButtonsAndPinsInReadingOrderAndRoundAgain()
    {
        var stage = new Stage();
        var seen = new List<string?>();
        for (int i = 0; i < 7; i++)
        {
            stage.Press("Tab");
            seen.Add(stage.Focused);
        }
        // The first Tab only shows where the focus is.
        Assert.Equal(new[] { "A", "B", "C", "D", "Pin1", "Pin2", "A" }, seen);
        stage.Press("Shift+Tab");
        Assert.Equal("Pin2", stage.Focused);
    }

    [Theory]
    [InlineData("Right", "B")]
    [InlineData("Down", "C")]
    [InlineData("Right Down", "D")]
    [InlineData("Down Down", "Pin1")]
    [InlineData("Down Down Right", "Pin2")]
    [InlineData("Down Down Right Up", "D")]
    [InlineData("Right Left", "A")]
    public void ArrowsGoToTheNearestThingThatWay(string arrows, string expected)
    {
        var stage = new Stage();
        stage.Press("Tab");
        stage.Press(arrows);
        Assert.Equal(expected, stage.Focused);
    }

    [Fact]
    public void AnArrowWithNothingThatWaySaysSoAndStays()
    {
        var stage = new Stage();
        stage.Press("Tab");
        stage.Keys.Down.Add(Key.Left);
        stage.Frame();
        Assert.Equal(FocusDirection.Left, stage.Engine.Focus.Blocked);
        Assert.Equal("A", stage.Focused);
        stage.Keys.Down.Clear();
        stage.Frame();
        Assert.Null(stage.Engine.Focus.Blocked);
    }

    [Theory]
    [InlineData(Change.None, "A B C D Pin1 Pin2")]
    [InlineData(Change.BLocked, "A C D Pin1 Pin2")]
    [InlineData(Change.BLockedAndSaysWhy, "A B C D Pin1 Pin2")]
    [InlineData(Change.BUnderAPanel, "A C D Pin1 Pin2")]
    [InlineData(Change.BShowsNothing, "A C D Pin1 Pin2")]
    [InlineData(Change.Pin2UnderTheUi, "A B C D Pin1")]
    [InlineData(Change.Pin2OffScreen, "A B C D Pin1")]
    [InlineData(Change.Pin2BehindARock, "A B C D Pin1")]
    public void OnlyWhatAClickWouldReachIsOffered(Change change, string expected) =>
        Assert.Equal(expected, new Stage(change).Offered());

    [Theory]
    [InlineData("Tab Right Enter", "B")]
    [InlineData("Tab Right Space", "B")]
    [InlineData("Tab Down Down Enter", "Pin1 down Pin1 up")]
    public void EnterOrSpacePressesTheFocusedThingAsAClickThereWould(string keys, string heard)
    {
        var stage = new Stage();
        stage.Press(keys);
        stage.Frame();
        Assert.Equal(heard, string.Join(' ', stage.Heard));
    }

    [Fact]
    public void EnterOnALockedButtonThatSaysWhyIsARefusedPress()
    {
        var stage = new Stage(Change.BLockedAndSaysWhy);
        stage.Press("Tab Right Enter");
        stage.Frame();
        Assert.Equal("B refused", string.Join(' ', stage.Heard));
    }

    [Fact]
    public void TheFocusShowsFromTheFirstKeyUntilARealClick()
    {
        var stage = new Stage();
        Assert.False(stage.Engine.Focus.Visible);
        Assert.Null(stage.Focused);
        stage.Press("Right");
        Assert.True(stage.Engine.Focus.Visible);
        Assert.Equal("A", stage.Focused);
        Assert.True(stage.Engine.Focus.TryGetRing(out FocusRing ring));
        Assert.Equal(new FocusRing(new Vector2(100, 100), new Vector2(80, 80)), ring);

        stage.Mouse.Now = stage.Mouse.Now with { ButtonHeld = true };
        stage.Frame();
        stage.Frame();
        Assert.False(stage.Engine.Focus.Visible);
        Assert.False(stage.Engine.Focus.TryGetRing(out _));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, -30f)]    // turned anticlockwise in the world: anticlockwise on the screen too (y down)
    [InlineData(-90f, 90f)]
    public void APinsRingGoesRoundItsColliderAndLiesWithIt(float worldRotation, float ringRotation)
    {
        var stage = new Stage(more: (s, st) => st.Things["Pin1"].Rotation = worldRotation);
        stage.Press("Tab Down Down");
        Assert.Equal("Pin1", stage.Focused);
        Assert.True(stage.Engine.Focus.TryGetRing(out FocusRing ring));
        // 1 x 0.4 units at 96 pixels a unit, round (270, 672).
        Assert.Equal(270, ring.Centre.X, 1);
        Assert.Equal(672, ring.Centre.Y, 1);
        Assert.Equal(96, ring.Size.X, 1);
        Assert.Equal(38.4f, ring.Size.Y, 1);
        Assert.Equal(ringRotation, ring.Rotation, 1);
    }

    [Fact]
    public void WhenTheFocusedThingGoesTheNearestTakesIt()
    {
        var stage = new Stage();
        stage.Press("Tab Right Down");
        Assert.Equal("D", stage.Focused);
        stage.Things["D"].SetActive(false);
        stage.Press("Tab");
        // B was nearest to where D was, and the Tab went on from there.
        Assert.Equal("C", stage.Focused);
    }

    /// <summary>A card over the screen with an "OK" that is its default action, shown when asked.</summary>
    private static void Card(Scene s, Stage stage)
    {
        Entity card = s.CreateEntity("Card", stage.Canvas);
        card.AddComponent<UiRect>().Stretch = true;
        card.AddComponent<UiImage>().BlocksPointer = true;
        Entity ok = stage.AddButton(s, card, "OK", new Vector2(270, 800), stage.Listener, 14);
        ok.GetComponent<Button>()!.DefaultAction = true;
        stage.Things["Card"] = card;
        card.SetActive(false);
    }

    [Fact]
    public void ACardsDefaultActionTakesTheFocusAndEnterOrNPressIt()
    {
        var stage = new Stage(more: Card);
        stage.Press("Tab Right");
        stage.Things["Card"].SetActive(true);
        stage.Frame();
        Assert.Equal("OK", stage.Offered());
        stage.Press("Tab");
        Assert.Equal("OK", stage.Focused);

        var quiet = new Stage(more: Card);
        quiet.Things["Card"].SetActive(true);
        quiet.Press("Enter");
        quiet.Frame();
        Assert.Equal(new[] { "O" }, quiet.Heard);      // pressed at once, the focus never shown
        Assert.False(quiet.Engine.Focus.Visible);

        Assert.True(quiet.Engine.Focus.PressDefaultAction());
        quiet.Frame();
        quiet.Frame();
        Assert.Equal(new[] { "O", "O" }, quiet.Heard);
    }

    [Fact]
    public void WithNoDefaultActionEnterFirstShowsTheFocus()
    {
        var stage = new Stage();
        Assert.False(stage.Engine.Focus.PressDefaultAction());
        stage.Press("Enter");
        stage.Frame();
        Assert.Empty(stage.Heard);
        Assert.Equal("A", stage.Focused);
    }

    [Fact]
    public void AShownFocusCostsNoAllocationFrameAfterFrame()
    {
        var stage = new Stage();
        stage.Press("Tab Down Down");
        for (int i = 0; i < 10; i++) stage.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) stage.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Pin1", stage.Focused);
    }
}
