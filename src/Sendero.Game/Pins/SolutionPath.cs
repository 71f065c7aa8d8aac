using Sendero.Platform.Scripts;

namespace Sendero.Game.Pins;

/// <summary>What a hint tells the player.</summary>
public enum HintKind
{
    /// <summary>Pull <see cref="HintAdvice.Pin"/> next.</summary>
    Pull,

    /// <summary>A pin came out of every order that solves the level: only a restart helps.</summary>
    Restart,

    /// <summary>Every pin of the way is out already: the hero needs no more help.</summary>
    NothingLeft,
}

public readonly record struct HintAdvice(HintKind Kind, string Pin = "");

/// <summary>
/// The orders of pins that solve a level: its stored solution's, then the other orders its solution file
/// accepts. The next pin after those already pulled is the next of the first order they begin; the solution's
/// own order is preferred where several still fit.
/// </summary>
public sealed class SolutionPath
{
    private readonly IReadOnlyList<string>[] _orders;

    private SolutionPath(IReadOnlyList<string>[] orders) => _orders = orders;

    public IReadOnlyList<IReadOnlyList<string>> Orders => _orders;

    /// <summary>The path of a stored solution; null when a click of it aims at a point instead of naming its pin,
    /// since the order of pins is then unknown.</summary>
    public static SolutionPath? Of(LevelSolution solution)
    {
        if (SolutionFile.OrderOf(solution.Solution) is not { } intended) return null;
        var orders = new IReadOnlyList<string>[1 + solution.Accepted.Count];
        orders[0] = intended;
        for (int i = 0; i < solution.Accepted.Count; i++) orders[i + 1] = solution.Accepted[i];
        return new SolutionPath(orders);
    }

    /// <summary>The advice for a level whose pins named here have been pulled, in this order.</summary>
    public HintAdvice After(IReadOnlyList<string> pulled)
    {
        bool walkedToTheEnd = false;
        foreach (IReadOnlyList<string> order in _orders)
        {
            if (!BeginsWith(order, pulled)) continue;
            if (pulled.Count < order.Count) return new HintAdvice(HintKind.Pull, order[pulled.Count]);
            walkedToTheEnd = true;
        }
        return new HintAdvice(walkedToTheEnd ? HintKind.NothingLeft : HintKind.Restart);
    }

    private static bool BeginsWith(IReadOnlyList<string> order, IReadOnlyList<string> pulled)
    {
        if (pulled.Count > order.Count) return false;
        for (int i = 0; i < pulled.Count; i++)
            if (!string.Equals(order[i], pulled[i], StringComparison.Ordinal)) return false;
        return true;
    }
}
