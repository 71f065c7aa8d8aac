/*
 * Checks the plan of plays that the fairness check tries on a level: which orders of pins, when
 * each order starts, how far one click of the solution is moved, and how clicks are paced. Most
 * tests ask FairnessPlan directly and compare numbers, with the Level helper building a solution
 * in memory, so no scene is loaded or played. The last test sets ScriptedPointerSource's computed
 * frame against one found by reading a source frame by frame.
 */
using Sendero.Headless;
using Sendero.Platform.Input;
using Sendero.Platform.Scripts;

namespace Sendero.Tests.Fairness;

public class FairnessPlanTests
{
    private static LevelSolution Level(double timeLimit, params (double Time, string Pin)[] clicks) =>
        new("Nivel 9", "x", clicks.Select(c => ScriptedClick.OnEntity(c.Time, c.Pin)).ToArray(), Array.Empty<FailingSequence>(), timeLimit);

    /// <summary>
    /// The counts add up the orders of each size without the empty one: three pins give 3 + 6 + 6 =
    /// 15, and four give 4 + 12 + 24 + 24 = 64.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 15)]
    [InlineData(4, 64)]
    public void EveryOrderOfEverySubsetComesOnceShortestFirst(int pinCount, int orders)
    {
        string[] pins = Enumerable.Range(1, pinCount).Select(i => $"Llave {i}").ToArray();
        List<IReadOnlyList<string>> all = FairnessPlan.OrdersOf(pins);
        Assert.Equal(orders, all.Count);
        Assert.Equal(orders, all.Select(o => string.Join("|", o)).Distinct().Count());
        Assert.All(all, o => Assert.Equal(o.Count, o.Distinct().Count()));
        // Sorting by length must change nothing, which is what "shortest first" means; orders of
        // equal length may come in any sequence.
        Assert.Equal(all.Select(o => o.Count).OrderBy(n => n), all.Select(o => o.Count));
    }

    /// <summary>
    /// Starts are 0.1 s, the solution's first click, then 1.5 s and 3 s after it. With a first
    /// click at 2 s and a limit of 4 s, the start at 5 s is dropped.
    /// </summary>
    [Theory]
    [InlineData(1.0, 20, new[] { 0.1, 1, 2.5, 4 })]
    [InlineData(0.12, 20, new[] { 0.1, 1.62, 3.12 })] // a first click at 0.12 s is the same start as 0.1 s
    [InlineData(2.0, 4, new[] { 0.1, 2, 3.5 })] // none after the time limit
    public void OrdersStartAtOnceAtTheSolutionsFirstClickAndLater(double firstClick, double timeLimit, double[] starts)
    {
        Assert.Equal(starts, FairnessPlan.StartTimes(Level(timeLimit, (firstClick, "Llave 1"))));
    }

    /// <summary>
    /// Zero is left out on both sides, and a window that is no whole number of tenths ends on its
    /// own edge: 0.25 gives 0.1, 0.2, 0.25.
    /// </summary>
    [Theory]
    [InlineData(1.0, new[] { -1, -0.9, -0.8, -0.7, -0.6, -0.5, -0.4, -0.3, -0.2, -0.1, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1 })]
    [InlineData(0.25, new[] { -0.25, -0.2, -0.1, 0.1, 0.2, 0.25 })]
    [InlineData(0.05, new[] { -0.05, 0.05 })]
    public void TheWindowIsWalkedInTenthsOutToItsEdge(double window, double[] shifts)
    {
        Assert.Equal(shifts, FairnessPlan.Shifts(window));
    }

    [Fact]
    public void AMovedClickStaysInTheSolutionsOrderAndWithinTheLevel()
    {
        LevelSolution level = Level(4, (0.5, "Llave 2"), (0.8, "Llave 1"), (3.5, "Llave 3"));
        // The pins are listed in another order than the solution's clicks, so the names below show
        // which of the two the plan follows.
        List<FairnessPlay> shifted = FairnessPlan.For(new[] { "Llave 1", "Llave 2", "Llave 3" }, level)
            .Where(p => p.Kind == PlayKind.Shifted).ToList();
        Assert.All(shifted, p =>
        {
            Assert.Equal(new[] { "Llave 2", "Llave 1", "Llave 3" }, p.Clicks.Select(c => c.EntityName));
            Assert.True(p.Clicks.Zip(p.Clicks.Skip(1)).All(pair => pair.First.Time <= pair.Second.Time + 1e-9), $"out of order: moved {p.Shift}");
            Assert.InRange(p.Clicks[0].Time, FairnessPlan.EarliestClick - 1e-9, 4);
            Assert.InRange(p.Clicks[^1].Time, 0, 4 + 1e-9);
        });
        // The first click may come 0.4 s early at most, and the second only until it meets the first or the third.
        Assert.Equal(-0.4, shifted.Where(p => p.ShiftedClick == 0).Min(p => p.Shift), 6);
        // Moved by -0.3 the second click lands on the first at 0.5 s; moved by 1.0 it reaches only
        // 1.8 s, still short of the third.
        Assert.Equal(new[] { -0.3, 1.0 }, new[] { shifted.Where(p => p.ShiftedClick == 1).Min(p => p.Shift), shifted.Where(p => p.ShiftedClick == 1).Max(p => p.Shift) });
        // 3.5 s plus 0.5 s is the time limit of 4 s.
        Assert.Equal(0.5, shifted.Where(p => p.ShiftedClick == 2).Max(p => p.Shift), 6);
        Assert.Single(shifted, p => p.Shift == 0);
    }

    [Fact]
    public void AnOrderIsLeftOutWhenItsLastClickWouldComeAfterTheTimeLimit()
    {
        LevelSolution level = Level(6, (1, "Llave 1"), (2, "Llave 2"));
        List<FairnessPlay> orders = FairnessPlan.For(new[] { "Llave 1", "Llave 2" }, level).Where(p => p.Kind == PlayKind.Order).ToList();
        // From 4 s, 3 s apart, the second click would come at 7 s.
        Assert.DoesNotContain(orders, p => p.Start == 4 && p.Pace == Pace.Apart(3));
        // 2.5 s plus 3 s is 5.5 s, still inside the limit of 6 s.
        Assert.Contains(orders, p => p.Start == 2.5 && p.Pace == Pace.Apart(3));
    }

    [Theory]
    [InlineData(2, new[] { 0, 0.033 })]
    [InlineData(3, new[] { 0, 0.0165, 0.033 })]
    public void ADoubleClicksPaceSpreadsTheClicksOver33Ms(int count, double[] offsets)
    {
        Assert.Equal(offsets, Enumerable.Range(0, count).Select(i => Pace.Within33Ms.Offset(i, count)));
    }

    /// <summary>
    /// The times include one right on a frame boundary (3.0 / 60) and some just past one
    /// (2.5000001, 0.0334), where rounding could move the click by a frame.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 0.0)]
    [InlineData(1.0 / 60, 0.1)]
    [InlineData(1.0 / 60, 2.5)]
    [InlineData(1.0 / 60, 3.0 / 60)]
    [InlineData(1.0 / 60, 2.5000001)]
    [InlineData(1.0 / 30, 0.0334)]
    [InlineData(1.0 / 144, 1.0 / 144)]
    [InlineData(1.0 / 144, 0.9)]
    public void AClickIsMadeInTheFrameItFallsDueIn(double dt, double time)
    {
        // The frame the pointer presses in, as the scripted run drives it.
        var source = new ScriptedPointerSource(new[] { ScriptedClick.AtScreen(time, 1, 1) }, p => p, _ => null);
        int pressed = 0;
        // Frames count from 1, so a pressed of 0 means that no press was seen.
        for (int frame = 1; frame < 1000 && pressed == 0; frame++)
        {
            source.Time = frame * dt;
            if (source.Read().ButtonHeld) pressed = frame;
        }
        Assert.Equal(pressed, ScriptedPointerSource.DueFrame(time, dt));
    }
}
