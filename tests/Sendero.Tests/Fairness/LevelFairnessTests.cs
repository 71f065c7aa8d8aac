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
    public static TheoryData<string> LevelsWithSolutions() => StoredSolutionsTests.LevelsWithSolutions();

    [ParallelTheory]
    [MemberData(nameof(LevelsWithSolutions))]
    public void OnlyTheSolutionsOrderWinsAtAnyPaceAndTheSolutionToleratesItsWindow(string level)
    {
        FairnessReport report = FairnessFixtures.Check(ReplayFolders.Content, level);
        output.WriteLine(report.Describe());
        Assert.DoesNotContain(report.Leaks, leak => leak.Kind == LeakKind.NotChecked);
        Assert.True(report.IsClean, report.Describe());
    }
}
