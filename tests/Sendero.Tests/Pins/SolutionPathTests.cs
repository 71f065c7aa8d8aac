using Sendero.Game.Pins;
using Sendero.Platform.Scripts;

namespace Sendero.Tests.Pins;

/// <summary>The next pin a hint names, from a solution A, B, C and one accepted order B, A, C.</summary>
public sealed class SolutionPathTests
{
    private static readonly SolutionPath Path = SolutionPath.Of(Solution(
        new[] { ScriptedClick.OnEntity(1, "A"), ScriptedClick.OnEntity(2, "B"), ScriptedClick.OnEntity(3, "C") },
        new[] { "B", "A", "C" }))!;

    private static LevelSolution Solution(ScriptedClick[] clicks, params string[][] accepted) =>
        new("Nivel 9", "three pins", clicks, Array.Empty<FailingSequence>(), 30) { Accepted = accepted };

    [Theory]
    [InlineData("", HintKind.Pull, "A")]          // the solution's own order comes first
    [InlineData("A", HintKind.Pull, "B")]
    [InlineData("A B", HintKind.Pull, "C")]
    [InlineData("B", HintKind.Pull, "A")]         // on the accepted order
    [InlineData("B A", HintKind.Pull, "C")]
    [InlineData("C", HintKind.Restart, "")]        // out of order
    [InlineData("A C", HintKind.Restart, "")]
    [InlineData("Decoy", HintKind.Restart, "")]    // a pin no order pulls
    [InlineData("A B C", HintKind.NothingLeft, "")]
    [InlineData("B A C", HintKind.NothingLeft, "")]
    [InlineData("A B C Decoy", HintKind.Restart, "")]
    public void TheHintFollowsTheFirstOrderThePulledPinsBegin(string pulled, HintKind kind, string pin)
    {
        string[] names = pulled.Length == 0 ? Array.Empty<string>() : pulled.Split(' ');
        Assert.Equal(new HintAdvice(kind, pin), Path.After(names));
    }

    [Fact]
    public void ASolutionClickingAPointHasNoPath()
    {
        LevelSolution byPoint = Solution(new[] { ScriptedClick.OnEntity(1, "A"), ScriptedClick.AtWorld(2, 0.5f, 1f) });
        Assert.Null(SolutionPath.Of(byPoint));
    }
}
