/*
 * Replays the stored click lists of shipped levels in a headless engine and checks the card that
 * names the cause of a death. A level test loads the solution file, lets LevelReplay play it to an
 * outcome, then reads the card or steps the same engine by hand across the restart. The other
 * tests check the rule that decides between a restart and the end card, and that the card's tables
 * cover the DeathCause values. Each test instance works in its own data folder, while the loaded
 * content is shared.
 */
using Sendero.Game.Hero;
using Sendero.Game.LevelEnd;
using Sendero.Headless;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;
using Sendero.Platform.UI;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.LevelEnd;

/// <summary>The card that says what killed the hero, in shipped levels lost by their stored wrong moves.</summary>
public sealed class LossCardTests : IDisposable
{
    private const string Card = "LevelShell/HUD/LossCard/Card";
    private const double Dt = 1.0 / 60;

    /// <summary>
    /// Static and lazy because xUnit builds a new instance for each theory row: the content is
    /// loaded at the first row that asks for it and then reused.
    /// </summary>
    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    private readonly string _data = LevelReplay.CreateFreshDataFolder();

    public void Dispose() => LevelReplay.DeleteDataFolder(_data);

    private Engine NewEngine() => LevelReplay.ForContent(RepositoryScenesTests.ScenesFolder(), _data).CreateEngine();

    /// <summary>
    /// The load error doubles as the assertion message, so an unreadable solution file fails with
    /// its reason instead of a null reference at the return.
    /// </summary>
    private static LevelSolution Solution(string level)
    {
        SolutionFile.Result read = SolutionFile.Load(SolutionFile.PathFor(RepositoryScenesTests.ScenesFolder(), level));
        Assert.True(read.Error is null, read.Error);
        return read.Solution!;
    }

    /// <summary>
    /// Searches the active scene at each call, so after a restart it gives the new attempt's card,
    /// not the one that was showing.
    /// </summary>
    private static Entity CardOf(Engine engine) =>
        engine.ActiveScene.Find("LevelShell")!.FindChild("HUD/LossCard/Card")!;

    [Theory]
    [InlineData("Nivel 2", 0, DeathCause.Fall, "He fell in!", "icon-fall")]
    [InlineData("Nivel 5", 0, DeathCause.Bullet, "Shot!", "icon-bullet")]
    [InlineData("Nivel 17", 1, DeathCause.Lava, "Burnt by lava!", "icon-lava")]
    [InlineData("Nivel 19", 1, DeathCause.Enemy, "Caught by a guard!", "icon-guard")]
    public void ALossSaysWhatKilledTheHeroUntilTheLevelRestarts(string level, int failing, DeathCause cause, string title, string icon)
    {
        LevelSolution solution = Solution(level);
        Engine engine = NewEngine();
        ReplayResult replay = LevelReplay.Play(engine, level, solution.Failing[failing].Clicks, Dt, solution.TimeLimit);
        Assert.Equal(ReplayOutcome.Died, replay.Outcome);
        // Kept to recognise the restart: the reloaded scene has the same name, so only the
        // reference tells the two attempts apart.
        Scene dying = engine.ActiveScene;

        engine.RunFrame((float)Dt);
        Entity card = CardOf(engine);
        Assert.True(card.ActiveSelf, "the card shows at the death");
        Assert.Equal(cause, LevelOutcome.Of(engine).HeroKilledBy);
        Assert.Equal(title, card.FindChild("Title")!.GetComponent<UiText>()!.Text);
        Assert.Equal(LossCard.Tips[(int)cause], card.FindChild("Tip")!.GetComponent<UiText>()!.Text);
        Assert.Equal(icon, card.FindChild("Badge/Icon")!.GetComponent<UiImage>()!.Art);

        // Up until the level restarts two seconds after the death; the new attempt starts without it.
        while (engine.Time.Now < replay.DiedAt!.Value + PlayerController.DeathToReload - 0.05)
        {
            // The loop ends 0.05 s early, about three frames, so rounding in the summed frame
            // times cannot push its last check past the reload.
            engine.RunFrame((float)Dt);
            Assert.Same(dying, engine.ActiveScene);
            Assert.True(card.ActiveInHierarchy);
        }
        // Ten frames last about 0.17 s, enough to cross the 0.05 s left over by the loop.
        for (int i = 0; i < 10; i++) engine.RunFrame((float)Dt);
        Assert.NotSame(dying, engine.ActiveScene);
        Assert.Equal(level, engine.ActiveScene.Name);
        Assert.False(CardOf(engine).ActiveSelf);
    }

    [Fact]
    public void AWonLevelShowsNoLossCard()
    {
        LevelSolution solution = Solution("Nivel 1");
        Engine engine = NewEngine();
        Assert.Equal(ReplayOutcome.Won, LevelReplay.Play(engine, "Nivel 1", solution.Solution, Dt, solution.TimeLimit).Outcome);
        Assert.False(CardOf(engine).ActiveSelf);
    }

    // The end card opens 3 s after the touch of the flag, a death reloads 2 s after it.
    [Theory]
    [InlineData(4.5, 4.0, true)]    // shot just after the flag: the restart comes first
    [InlineData(4.95, 4.0, true)]
    [InlineData(5.05, 4.0, false)]  // the end card comes first: the win stands
    [InlineData(5.6, 4.0, false)]   // a watcher after the finish
    public void ADeathAfterTheFlagIsALossOnlyWhenItsRestartComesFirst(double diedAt, double flagAt, bool loss)
    {
        // A death at 4.5 restarts at 6.5, before the end card due at 4.0 + 3 = 7.0, so it is a
        // loss; one at 5.05 restarts at 7.05, too late. The break-even is 5.0, with a row 0.05 s
        // on either side.
        Assert.Equal(loss, LossCard.RestartComesFirst(diedAt, flagAt));
    }

    /// <summary>
    /// Built from the enum itself, so a newly added cause gets its own row and fails until the card
    /// has entries for it.
    /// </summary>
    public static TheoryData<DeathCause> Causes()
    {
        var data = new TheoryData<DeathCause>();
        foreach (DeathCause cause in Enum.GetValues<DeathCause>()) data.Add(cause);
        return data;
    }

    [Theory]
    [MemberData(nameof(Causes))]
    public void EveryCauseHasItsWordsAndAPicture(DeathCause cause)
    {
        // The enum's number is the index into the card's tables. The range is checked first so a
        // cause without an entry fails with a clear message.
        int i = (int)cause;
        Assert.InRange(i, 0, LossCard.Titles.Length - 1);
        Assert.False(string.IsNullOrWhiteSpace(LossCard.Titles[i]));
        Assert.False(string.IsNullOrWhiteSpace(LossCard.Tips[i]));
        Assert.True(Content.Value.Has(ContentKind.Art, LossCard.Icons[i]), $"no art \"{LossCard.Icons[i]}\"");
        // The three tables are read with one index, so they must stay equally long.
        Assert.Equal(LossCard.Titles.Length, LossCard.Tips.Length);
        Assert.Equal(LossCard.Titles.Length, LossCard.Icons.Length);
    }
}
