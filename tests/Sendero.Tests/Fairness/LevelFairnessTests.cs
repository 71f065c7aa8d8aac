using Sendero.Headless;
using Sendero.Tests.Autoplay;
using Xunit.Abstractions;

namespace Sendero.Tests.Fairness;

/// <summary>
/// Every level with a solution goes through the fairness check. It is the longest test here (a minute or two
/// on eight cores); leave it out of a quick run with --filter "Category!=Fairness".
/// </summary>
[Trait("Category", "Fairness")]
public class LevelFairnessTests(ITestOutputHelper output)
{
    /// <summary>
    /// The levels that leaked when the check was written, as it measured them, and that are still to be
    /// revised. The list lets the check hold every other level to the rule today; it must shrink to empty as the
    /// levels are revised, so a level on it that comes out clean fails until it is taken off.
    /// </summary>
    private static readonly string[] LevelsNotYetRevised =
    {
        "Nivel 11", "Nivel 12", "Nivel 13",
        "Nivel 14", "Nivel 15", "Nivel 16", "Nivel 17", "Nivel 18", "Nivel 20", "Nivel 21", "Nivel 23", "Nivel 25",
    };

    public static TheoryData<string> LevelsWithSolutions() => StoredSolutionsTests.LevelsWithSolutions();

    [ParallelTheory]
    [MemberData(nameof(LevelsWithSolutions))]
    public void OnlyTheSolutionsOrderWinsAtAnyPaceAndTheSolutionToleratesItsWindow(string level)
    {
        FairnessReport report = FairnessFixtures.Check(ReplayFolders.Content, level);
        output.WriteLine(report.Describe());
        Assert.DoesNotContain(report.Leaks, leak => leak.Kind == LeakKind.NotChecked);
        if (Array.IndexOf(LevelsNotYetRevised, level) >= 0)
            Assert.False(report.IsClean, $"{level} no longer leaks: take it off {nameof(LevelsNotYetRevised)}.");
        else
            Assert.True(report.IsClean, report.Describe());
    }
}
