/*
 * Plays shipped levels through a LevelStage to check the hint button from question to ad to
 * advice. Start loads a level and must come first; WatchHint then presses the button, says yes and
 * runs enough frames for the ad to end, after which LastAdvice, the hand and the caption show what
 * the hint decided. The test of unusable solution files builds its own stage over a scratch folder
 * instead. Several tests also read the star count, which reflects the help taken.
 */
using System.Numerics;
using Sendero.Game;
using Sendero.Game.LevelEnd;
using Sendero.Game.Pins;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Services;
using Sendero.Platform.UI;
using Sendero.Tests.Content;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Pins;

/// <summary>
/// The hint in shipped levels: a question, the ad, then the hand on the next pin of "Nivel 3"'s solution
/// (Llave 2, then Llave 1), or the restart advice once a pin came out of order.
/// </summary>
public sealed class HintTests : IDisposable
{
    private const string Hud = "LevelShell/HUD";
    private const string TopBar = Hud + "/TopBar";
    private const string Confirm = Hud + "/Confirm/Panel";
    private const string AdCard = Hud + "/HouseAd/Panel";
    /// <summary>
    /// The ad's length in frames at 60 a second, plus 5 spare so that the ad has closed when the
    /// wait ends.
    /// </summary>
    private static readonly int AdFrames = (int)(HouseAdService.DefaultPlaySeconds * 60) + 5;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees the stage another
    /// one played on.
    /// </summary>
    private readonly LevelStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private Entity Pin(string name) => _stage.Engine.ActiveScene.Find(name) ?? throw new Xunit.Sdk.XunitException("no " + name);

    private Entity? HintHand() => _stage.Engine.ActiveScene.Find(EntityNames.HintHand);

    private void Start(string level)
    {
        _stage.Load(level);
        _stage.Engine.Services.Ads.Initialize("test", false);
        _stage.Frames(1);
    }

    /// <summary>
    /// Needs a started level with no question open. On return the ad is over and the advice has
    /// been given.
    /// </summary>
    private void WatchHint()
    {
        _stage.Click(TopBar + "/HintButton");
        _stage.Click(Confirm + "/Card/Yes");
        _stage.Frames(AdFrames);
    }

    /// <summary>
    /// Null until a hint has been given, so it also proves that none was. The button is looked up
    /// anew on every read.
    /// </summary>
    private HintAdvice? LastAdvice => _stage.Component<SolutionHint>(TopBar + "/HintButton").LastAdvice;

    [Fact]
    public void AHintAsksFirstThenPlaysItsAdThenTheHandPointsAtTheNextPinAndMovesOnWithThePins()
    {
        Start("Nivel 3");
        Entity hero = _stage.Engine.ActiveScene.Find("Player")!;

        _stage.Click(TopBar + "/HintButton");
        Assert.True(_stage.Find(Confirm).ActiveSelf);
        Assert.Equal("Watch a short ad\nfor a hint?", _stage.Component<UiText>(Confirm + "/Card/Question").Text);
        // The level stands still while the question is open; the scale is back at 1 once the ad
        // has closed.
        Assert.Equal(0f, _stage.Engine.Time.TimeScale);

        _stage.Click(Confirm + "/Card/Yes");
        Assert.True(_stage.Find(AdCard).ActiveSelf);
        Assert.Equal("Need a hint?", _stage.Component<UiText>(AdCard + "/Card/Ribbon/Label").Text);
        Assert.Equal("button-hint", _stage.Component<UiImage>(AdCard + "/Card/Icon").Art);
        Assert.StartsWith("A hint is on its way", _stage.Component<UiText>(AdCard + "/Card/Message").Text);
        // The card is up but the hand is not: the hint is given only when the ad ends.
        Assert.Null(HintHand());
        // Taken while the ad plays and compared after it: a skip would carry the hero to the flag,
        // a hint must leave him within 0.5 of here.
        Vector2 heroBefore = hero.Position;

        _stage.Frames(AdFrames);
        Assert.False(_stage.Find(AdCard).ActiveSelf);
        Assert.Equal(1f, _stage.Engine.Time.TimeScale);
        Entity hand = HintHand()!;
        Assert.Equal(Pin("Llave 2").Position, hand.Position);
        Assert.NotNull(hand.GetComponent<ManoTiempo>());
        // The hint's ad skips nothing, and the win it leads to is worth two stars.
        Assert.True(Vector2.Distance(heroBefore, hero.Position) < 0.5f, $"hero at {hero.Position}");
        Assert.Equal(LevelAssists.StarsWithHint, LevelAssists.Of(_stage.Engine).StarsFor("Nivel 3"));

        // A press where the hand points pulls the pin and the hand goes; the next hint points at the next pin.
        _stage.ClickWorld(hand.Position);
        Assert.Equal(new[] { "Llave 2" }, LevelOutcome.Of(_stage.Engine).PinsPulled);
        // The hand is looked for a frame after the pull, which gives it time to go.
        _stage.Frames(1);
        Assert.Null(HintHand());

        WatchHint();
        Assert.Equal(new HintAdvice(HintKind.Pull, "Llave 1"), LastAdvice);
        Assert.Equal(Pin("Llave 1").Position, HintHand()!.Position);
        // The caption belongs to the restart advice; a pin to pull is shown by the hand alone.
        Assert.False(_stage.Find(Hud + "/TopBar/HintCaption").ActiveSelf);
        Assert.Empty(_stage.Problems());
    }

    [Fact]
    public void APinPulledOutOfOrderMakesTheHintSayRestartAndTheRestartButtonBeckonUntilTheRestart()
    {
        // In "Nivel 24" the gate comes first; the water's pin pulls as readily, and then the raft rises without
        // the hero, who waits behind his gate: lost, though nothing kills him before the restart is pressed.
        Start("Nivel 24");
        _stage.ClickWorld(Pin("Llave 2").Position);

        WatchHint();

        // Restart advice has no pin to point at, so the caption and the beckoning button take the
        // hand's place.
        Assert.Equal(HintKind.Restart, LastAdvice?.Kind);
        Assert.Null(HintHand());
        Assert.True(_stage.Find(TopBar + "/HintCaption").ActiveSelf);
        Assert.Equal("Off the path: restart!", _stage.Component<UiText>(TopBar + "/HintCaption/Text").Text);
        var restart = _stage.Component<AnimationStateMachine>(TopBar + "/RestartButton");
        _stage.Frames(2);
        Assert.True(restart.IsInState("Beckon"));

        // Five seconds outlast the caption but not the beckoning.
        _stage.Frames(5 * 60);
        Assert.False(_stage.Find(TopBar + "/HintCaption").ActiveSelf);
        Assert.True(restart.IsInState("Beckon"), "the button beckons until it is pressed");

        _stage.Click(TopBar + "/RestartButton");
        _stage.Frames(2);
        // Fetched again by its path and not through the variable above, so that the check reads
        // the button in the scene after the restart.
        Assert.False(_stage.Component<AnimationStateMachine>(TopBar + "/RestartButton").IsInState("Beckon"));
        Assert.Empty(LevelOutcome.Of(_stage.Engine).PinsPulled);
        // The help taken still counts after the restart.
        Assert.Equal(LevelAssists.StarsWithHint, LevelAssists.Of(_stage.Engine).StarsFor("Nivel 24"));
    }

    [Fact]
    public void SayingNoPlaysNoAdAndGivesNoHint()
    {
        Start("Nivel 2");
        _stage.Click(TopBar + "/HintButton");
        _stage.Click(Confirm + "/Card/No");
        // Waits as long as an ad would take, so a hint given in spite of the No would have shown
        // up by now.
        _stage.Frames(AdFrames);

        Assert.Null(((HouseAdService)_stage.Engine.Services.Ads).Playing);
        Assert.Null(LastAdvice);
        Assert.Null(HintHand());
        Assert.Equal(LevelAssists.StarsWithoutHelp, LevelAssists.Of(_stage.Engine).StarsFor("Nivel 2"));
    }

    [Fact]
    public void TheSkipAfterAHintStillSkips()
    {
        Start("Nivel 3");
        WatchHint();
        Entity hero = _stage.Engine.ActiveScene.Find("Player")!;
        // Read before the skip, as the place the hero must be near afterwards.
        Vector2 flag = _stage.Engine.ActiveScene.Find("Flag")!.Position;

        _stage.Click(TopBar + "/SkipButton");
        _stage.Click(Confirm + "/Card/Yes");
        // The skip uses the same card as the hint, so its label and icon must change with the
        // offer.
        Assert.Equal("Stuck?", _stage.Component<UiText>(AdCard + "/Card/Ribbon/Label").Text);
        Assert.Equal("button-skip", _stage.Component<UiImage>(AdCard + "/Card/Icon").Art);
        _stage.Frames(AdFrames);

        Assert.True(Vector2.Distance(hero.Position, flag) < 1f, $"hero at {hero.Position}");
        // With both kinds of help taken in one level, the skip decides the stars.
        Assert.Equal(LevelAssists.StarsWithSkip, LevelAssists.Of(_stage.Engine).StarsFor("Nivel 3"));
    }

    /// <summary>
    /// With no solution file the button is hidden without a warning. A file that lacks the
    /// solution, or whose step gives world coordinates, hides it too but must log the reason.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("{\"scene\": \"Nivel 3\", \"idea\": \"x\"}", "Nivel 3.json: \"solution\" is missing")]
    [InlineData("{\"scene\": \"Nivel 3\", \"idea\": \"x\", \"solution\": [{\"time\": 1, \"world\": [0.6, -1.5]}]}", "aims at a point")]
    public void ALevelWithoutAUsableSolutionShowsNoHintButtonAndSaysWhyWhenTheFileIsAtFault(string? solution, string? warning)
    {
        using var scratch = new ScratchScenes("hint-without-solution");
        scratch.Write("Nivel 3", File.ReadAllText(Path.Combine(RepositoryScenesTests.ScenesFolder(), "Nivel 3.json")));
        if (solution is not null)
        {
            Directory.CreateDirectory(Path.Combine(scratch.Root, "solutions"));
            File.WriteAllText(Path.Combine(scratch.Root, "solutions", "Nivel 3.json"), solution);
        }
        // Variables declared with using are disposed in reverse order, so the stage is gone before
        // the folder it reads from.
        using var stage = new LevelStage(scratch.Root);
        stage.Load("Nivel 3");

        Assert.False(stage.Find(TopBar + "/HintButton").ActiveSelf);
        // The skip needs no solution, so its button stays.
        Assert.True(stage.Find(TopBar + "/SkipButton").ActiveSelf);
        List<string> problems = stage.Problems();
        if (warning is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith("Warning: SolutionHint") && p.Contains(warning));
    }

    [Fact]
    public void TheWinHidesTheHintButtonWithTheSkip()
    {
        Start("Nivel 1");
        _stage.Click(TopBar + "/SkipButton");
        _stage.Click(Confirm + "/Card/Yes");
        // The ad ends first; five more seconds leave room for the win to bring up the final panel.
        _stage.Frames(AdFrames + 5 * 60);

        Assert.True(_stage.Find(Hud + "/PantallaFinal").ActiveSelf);
        Assert.False(_stage.Find(TopBar + "/HintButton").ActiveSelf);
    }
}
