using System.Numerics;
using Sendero.Game.Pins;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Pins;

/// <summary>
/// The tutorial hand: two pictures blinking one beat each, and an area over the piece the hand points at
/// that hides both pictures at the first press there. The pointer is given in world metres, turned into the
/// screen point the engine sees it through; the engine picks the topmost drawn collider, as in the game.
/// </summary>
public sealed class TutorialHandTests
{
    private const float Dt = 1f / 60f;
    private const float Beat = ManoTiempo.Duracion;

    // The hand points at the origin, where the piece lies; its area reaches a little beyond the piece.
    private static readonly Vector2 OnPiece = Vector2.Zero;
    private static readonly Vector2 OnAreaBesideThePiece = new(0.35f, 0.35f);
    private static readonly Vector2 Outside = new(3f, 3f);

    private sealed class Hand
    {
        public readonly Engine Engine;
        public readonly FakePointer Pointer = new();
        public ManoTiempo Timer = null!;
        public Entity Mano1 = null!;
        public Entity Mano2 = null!;
        public PressCounter Piece = null!;

        public Hand()
        {
            Engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-hand-tests")),
                new CodeSceneSource().Add("Nivel 1", Build));
            Engine.Pointer.Source = Pointer;
            Engine.LoadScene("Nivel 1");
            Pointer.ScreenPosition = Engine.Pointer.WorldToScreen(new Vector2(50f, 50f));
            Engine.RunFrame(Dt);
        }

        private void Build(Scene s)
        {
            // The piece is drawn, so it is what the picker gives the pointer to.
            Entity piece = s.CreateEntity("Llave");
            piece.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 0.4f), IsTrigger = true });
            piece.AddComponent<Sprite>();
            Piece = piece.AddComponent<PressCounter>();

            Entity hand = s.CreateEntity("Mano");
            Mano1 = s.CreateEntity("Mano1", hand);
            Mano1.AddComponent(new Sprite { SortingLayer = "Effects" });
            Mano2 = s.CreateEntity("Mano2", hand);
            Mano2.AddComponent(new Sprite { SortingLayer = "Effects" });
            Timer = hand.AddComponent<ManoTiempo>();
            Timer.Mano1 = Mano1;
            Timer.Mano2 = Mano2;

            Entity area = s.CreateEntity("Area", hand);
            area.AddComponent(new BoxCollider { Size = new Vector2(1f, 1f), IsTrigger = true });
            area.AddComponent<ManoAyuda>().Mano = Mano1;
            area.AddComponent<ManoAyuda>().Mano = Mano2;
        }

        public (bool, bool) Shown => (Mano1.ActiveSelf, Mano2.ActiveSelf);

        public bool Hidden => !Mano1.GetComponent<Sprite>()!.Enabled && !Mano2.GetComponent<Sprite>()!.Enabled;

        public void RunUntil(double gameSeconds)
        {
            while (Engine.Time.Now < gameSeconds) Engine.RunFrame(Dt);
        }

        public void Step(Vector2 at, bool held)
        {
            Pointer.ScreenPosition = Engine.Pointer.WorldToScreen(at);
            Pointer.Held = held;
            Engine.RunFrame(Dt);
        }
    }

    /// <summary>Which picture a single run shows during beat k: the second on odd beats, the first otherwise and after the last.</summary>
    private static (bool, bool) OneRunShows(int beat) =>
        beat % 2 == 1 && beat < ManoTiempo.Beats ? (false, true) : (true, false);

    [Fact]
    public void ThePicturesTakeTurnsOneBeatEach_ThenTheFirstStaysOn()
    {
        // The scene holds both pictures on; the second is off from the start all the same.
        var hand = new Hand();
        Assert.Equal((true, false), hand.Shown);

        // Either side of every change, and well past the last one.
        for (int beat = 1; beat <= 62; beat++)
        {
            hand.RunUntil(beat * Beat - 0.05);
            Assert.True(OneRunShows(beat - 1) == hand.Shown, $"just before beat {beat}: {hand.Shown}");
            hand.RunUntil(beat * Beat + 0.05);
            Assert.True(OneRunShows(beat) == hand.Shown, $"just after beat {beat}: {hand.Shown}");
        }
        Assert.Equal(162.4, ManoTiempo.Beats * Beat, 3);
    }

    [Fact]
    public void WhilePausedTheBlinkingStandsStill()
    {
        var hand = new Hand();
        hand.RunUntil(Beat / 2);

        hand.Engine.Time.TimeScale = 0f;
        for (int i = 0; i < 600; i++) hand.Engine.RunFrame(Dt);
        Assert.Equal((true, false), hand.Shown);

        hand.Engine.Time.TimeScale = 1f;
        hand.RunUntil(Beat - 0.05);
        Assert.Equal((true, false), hand.Shown);
        hand.RunUntil(Beat + 0.05);
        Assert.Equal((false, true), hand.Shown);
    }

    [Fact]
    public void Inicia1StartsASecondRunBesideTheFirst()
    {
        var hand = new Hand();
        // During an odd beat the second picture shows; the new run puts the first one on beside it.
        hand.RunUntil(4.0);
        hand.Timer.Inicia1();
        Assert.Equal((true, true), hand.Shown);

        // The first run's next change, then the second run's.
        hand.RunUntil(2 * Beat + 0.05);
        Assert.Equal((true, false), hand.Shown);
        hand.RunUntil(4.0 + Beat + 0.05);
        Assert.Equal((false, true), hand.Shown);

        // The first run is over by 162.4 s; the second still blinks until 4 s later.
        hand.RunUntil(4.0 + 57 * Beat + 0.05);
        Assert.Equal((false, true), hand.Shown);
        hand.RunUntil(4.0 + 58 * Beat + 0.05);
        Assert.Equal((true, false), hand.Shown);
        hand.RunUntil(4.0 + 62 * Beat);
        Assert.Equal((true, false), hand.Shown);
    }

    public static TheoryData<string, (Vector2 At, bool Held)[], bool> Gestures => new()
    {
        { "press on the area", new[] { (OnAreaBesideThePiece, false), (OnAreaBesideThePiece, true) }, true },
        { "press on the piece under it", new[] { (OnPiece, false), (OnPiece, true) }, true },
        { "hover over it", new[] { (Outside, false), (OnPiece, false), (OnAreaBesideThePiece, false) }, false },
        { "press outside, release over it", new[] { (Outside, true), (OnPiece, true), (OnPiece, false) }, false },
        { "press outside", new[] { (Outside, false), (Outside, true) }, false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void OnlyAPressOverTheAreaHidesTheHand(string gesture, (Vector2 At, bool Held)[] steps, bool hides)
    {
        var hand = new Hand();
        foreach (var (at, held) in steps) hand.Step(at, held);

        Assert.True(hides == hand.Hidden, gesture);
    }

    [Fact]
    public void TheHandHidesAtOnce_StaysHiddenWhileItBlinks_AndThePieceStillGetsThePress()
    {
        var hand = new Hand();
        hand.Step(OnPiece, false);
        hand.Step(OnPiece, true);

        Assert.True(hand.Hidden);
        Assert.Equal(1, hand.Piece.Presses);

        hand.Step(OnPiece, false);
        hand.RunUntil(Beat + 0.05);
        Assert.Equal((false, true), hand.Shown);
        Assert.True(hand.Hidden);
        hand.RunUntil(2 * Beat + 0.05);
        Assert.Equal((true, false), hand.Shown);
        Assert.True(hand.Hidden);
    }

    [Fact]
    public void APressTheInterfaceTakesHidesNothing()
    {
        var hand = new Hand();
        hand.Engine.Pointer.UiOverride = _ => true;

        hand.Step(OnPiece, false);
        hand.Step(OnPiece, true);

        Assert.False(hand.Hidden);
    }
}

/// <summary>Counts the presses the pointer gives its entity.</summary>
internal sealed class PressCounter : Behaviour
{
    public int Presses;

    protected internal override void OnPointerOver()
    {
        if (Engine.Pointer.ButtonDown) Presses++;
    }
}
