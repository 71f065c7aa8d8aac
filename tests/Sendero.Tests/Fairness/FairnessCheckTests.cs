/*
 * Runs the fairness check on small fixture levels and fixes which leaks it reports, in what words
 * and from how many plays. The check replays a level with its pins pulled in various orders, paces
 * and start times, and with the stored solution's clicks moved or left out; a result that makes
 * the level unfair becomes a FairnessLeak. Tests use a fixture level as it is, or swap in a
 * solution built by Solution and sometimes an edit of the scene text. AssertLeaks compares the
 * whole list of leaks, while other tests pick out single leaks or look into the plays, rooms and
 * results.
 */
using Sendero.Headless;

namespace Sendero.Tests.Fairness;

public class FairnessCheckTests
{
    /// <summary>
    /// The report's wording for an order that wins from all four start times. It has to agree with
    /// the Starts asserted in the first test.
    /// </summary>
    private const string EveryStart = "from 0.1, 1, 2.5, 4 s";

    /// <summary>
    /// Builds the JSON of a solution file. Because of the two dollar signs, single braces are
    /// literal and only double ones are filled in. The extra text is added straight after the time
    /// limit, so it must begin with a comma; empty clicks give an empty list.
    /// </summary>
    private static string Solution(string level, string clicks, string more = "") =>
        $$"""{"scene": "{{level}}", "idea": "x", "solution": [{{clicks}}], "timeLimit": 15{{more}}}""";

    /// <summary>
    /// Kinds must match in the report's order, while each text only has to contain the expected
    /// fragment. The count is compared first, so a surplus leak fails too, and the full report is
    /// put in the message.
    /// </summary>
    private static void AssertLeaks(FairnessReport report, params (LeakKind Kind, string Text)[] expected)
    {
        string all = report.Describe();
        Assert.True(expected.Length == report.Leaks.Count, $"expected {expected.Length} leaks, got:\n{all}");
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(expected[i].Kind == report.Leaks[i].Kind, $"leak {i} should be {expected[i].Kind}:\n{all}");
            Assert.Contains(expected[i].Text, report.Leaks[i].Text);
        }
    }

    [Fact]
    public void AnOrderThatWinsAsWellAsTheSolutionsIsALeakAtEveryPaceAndStartItWins()
    {
        FairnessReport report = FairnessFixtures.Check("Nivel 1");
        // The pins are all of the level's, whether or not a solution uses them.
        Assert.Equal(new[] { "Llave 1", "Llave 2" }, report.Pins);
        Assert.Equal(new[] { 0.1, 1, 2.5, 4 }, report.Starts);
        AssertLeaks(report, (LeakKind.WrongOrderWins,
            $"Llave 2, Llave 1 wins: together {EveryStart}; within 33 ms {EveryStart}; 0.3 s apart {EveryStart}; 1.5 s apart {EveryStart}; 3 s apart {EveryStart}"));
        // Nothing, each pin alone at 4 starts, each of 2 orders at 5 paces and 4 starts, the solution as stored,
        // each click moved 20 ways (click 0 early by up to 0.9 s only), all moved 19 ways, each left out.
        Assert.Equal(1 + 2 * 4 + 2 * 5 * 4 + 1 + (19 + 20) + 19 + 2, report.Plays);
        // The sum above comes to 110 plays. Some of them can share one replay, so fewer replays
        // than plays have to be run.
        Assert.True(report.Replays < report.Plays, report.Describe());
    }

    [Fact]
    public void AnOrderTheFileAcceptsIsNoLeakWhileItWinsWhereverTheSolutionsOrderDoes()
    {
        // The reversed order, a leak in the test before, is now listed as accepted, and that alone
        // makes the report clean.
        FairnessReport accepted = FairnessFixtures.CheckWith("Nivel 1",
            Solution("Nivel 1", """{"time": 1, "entity": "Llave 1"}, {"time": 2, "entity": "Llave 2"}""", """, "accepted": [["Llave 2", "Llave 1"]]"""));
        Assert.True(accepted.IsClean, accepted.Describe());

        // The list of accepted orders is checked as well: pulling only Llave 2 never wins, so
        // accepting it is reported.
        FairnessReport neverWins = FairnessFixtures.CheckWith("Nivel 1",
            Solution("Nivel 1", """{"time": 1, "entity": "Llave 1"}, {"time": 2, "entity": "Llave 2"}""", """, "accepted": [["Llave 2", "Llave 1"], ["Llave 2"]]"""));
        AssertLeaks(neverWins, (LeakKind.AcceptedOrderLoses, "accepted order Llave 2 alone never wins"));
    }

    [Fact]
    public void APinTheSolutionLeavesAloneButWinningPlaysPullIsADecoy()
    {
        FairnessReport report = FairnessFixtures.Check("Nivel 2");
        Assert.Equal(new[] { "Llave 1", "Llave 2", "Llave 3" }, report.Pins);
        Assert.Empty(report.Traps);
        // Every order with the pin over the flag wins: the orders of the file's two come with "then".
        Assert.Equal(6, report.Leaks.Count(l => l.Kind == LeakKind.WrongOrderWins));
        // Llave 1 and Llave 2 in either order are the solution and its accepted order, so what
        // leaks has to involve the third pin.
        Assert.All(report.Leaks.Where(l => l.Kind == LeakKind.WrongOrderWins), l => Assert.Contains("Llave 3", l.Order));
        // An order that starts with a known winning one is described by that beginning, which
        // tells the reader that the extra pin came after the level was already solved.
        Assert.Contains(report.Leaks, l => l.Text.StartsWith("Llave 1, Llave 2, Llave 3 wins (the solution's order, then Llave 3): "));
        Assert.Contains(report.Leaks, l => l.Text.StartsWith("Llave 2, Llave 1, Llave 3 wins (an accepted order, then Llave 3): "));
        Assert.Equal("Llave 3 is a decoy: the solution leaves it alone, and plays that pull it before the solution's pins win",
            report.Leaks.Single(l => l.Kind == LeakKind.PinNotNeeded).Text);
    }

    [Fact]
    public void ASolutionThatStillWinsWithoutOneOfItsClicksDoesNotNeedThatPin()
    {
        // Here the solution does pull Llave 3, so the finding comes from the play that leaves this
        // click out and still wins. It has the same kind as the decoy above but another text.
        FairnessReport report = FairnessFixtures.CheckWith("Nivel 2", Solution("Nivel 2",
            """{"time": 1, "entity": "Llave 1"}, {"time": 2, "entity": "Llave 2"}, {"time": 3, "entity": "Llave 3"}"""));
        FairnessLeak notNeeded = report.Leaks.Single(l => l.Kind == LeakKind.PinNotNeeded);
        Assert.StartsWith("the solution wins without pulling Llave 3: the flag at ", notNeeded.Text);
        // The solution as a whole still wins; one of its clicks is merely superfluous.
        Assert.DoesNotContain(report.Leaks, l => l.Kind == LeakKind.SolutionLoses);
    }

    [Fact]
    public void ASolutionThatLosesWhenAClickComesLateLeaksUnlessTheLevelIsAboutTiming()
    {
        FairnessReport report = FairnessFixtures.Check("Nivel 3");
        // The click at 0.9 s still wins when moved by up to +0.3 s and loses from +0.4 s, that is
        // from 1.3 s on. All losing shifts of one click are gathered into one leak, with the
        // outcome of the first as the example.
        AssertLeaks(report, (LeakKind.SolutionLoses,
            "the solution loses with click 0 (Llave at 0.9 s) moved +0.4, +0.5, +0.6, +0.7, +0.8, +0.9, +1 s (moved +0.4 s: died at 2.5"));
        // Pulled later than the solution the pin goes too late: the solution's own order losing there is no leak.
        Assert.Contains(report.Results, r => r.Play.Kind == PlayKind.Order && r.Result.Outcome == ReplayOutcome.Died);

        // The declared window of 0.3 s ends just short of the first losing shift, +0.4 s, so the
        // same level now passes.
        FairnessReport timing = FairnessFixtures.CheckWith("Nivel 3",
            Solution("Nivel 3", """{"time": 0.9, "entity": "Llave"}""", """, "timingWindow": 0.3"""));
        Assert.True(timing.IsClean, timing.Describe());
    }

    [Fact]
    public void ALevelWonWithoutAClickLeaks()
    {
        FairnessReport report = FairnessFixtures.Check("Nivel 4");
        // An empty order that wins is reported as a wrong order too, with its own wording.
        AssertLeaks(report, (LeakKind.WrongOrderWins, "pulling nothing wins: the flag at 5.6"));
    }

    // A second pin far from the hero and holding nothing.
    private const string FarPin = """
        {"id": "far", "name": "Llave 2", "tag": "Llave", "layer": "Llave", "position": [5, 3],
         "components": [{"type": "BoxCollider", "Size": [0.2, 2], "IsTrigger": true},
           {"type": "AnimationStateMachine", "Controller": "Pin"},
           {"type": "LlaveScript", "rayo": "#farRay", "Distan": 0.5, "Layer": ["Llave"]}],
         "children": [{"id": "farRay", "name": "Rayo"}]},

        """;

    [Fact]
    public void APlayThatSharesTheReplayOfItsFirstClicksEndsAsItsOwnReplayWould()
    {
        // With the watcher the hero dies at 2.57 s unless the near pin goes early, so most two-pin plays end
        // before their second click and share the replay of their first.
        using var level = new FairnessFixtures.ScratchLevel("Nivel 3", Solution("Nivel 3", """{"time": 0.9, "entity": "Llave"}"""),
            scene => scene.Replace("""{"name": "Vigia",""", FarPin + """{"name": "Vigia","""));
        // FarPin ends with a comma, so the edit above places it in the scene's list as the element
        // before Vigia. The second pin gives the check plays with two clicks.
        FairnessReport report = FairnessFixtures.Check(level.Root, "Nivel 3");
        // More than 20 replays have to be saved. Without that margin the comparison below could
        // pass with hardly any sharing to test.
        Assert.True(report.Replays < report.Plays - 20, report.Describe());

        // The separate replays get a data folder of their own, which is deleted even when an
        // assertion fails.
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            GameSetup setup = LevelReplay.ForContent(Autoplay.ReplayFolders.Content, data, level.Root);
            foreach (var (play, shared) in report.Results)
            {
                // Only a play with a second click can have ended before using all its clicks,
                // which is the case under test.
                if (play.Clicks.Count < 2) continue;
                // Plays the same clicks alone, with a step of a sixtieth of a second and the 15 s
                // limit that Solution writes.
                ReplayResult own = LevelReplay.Run(setup, "Nivel 3", play.Clicks, 1.0 / 60, 15);
                // Outcome and time are compared exactly, without tolerance: a shared replay must
                // end on the same step as the play's own.
                Assert.True((own.Outcome, own.Time) == (shared.Outcome, shared.Time),
                    $"{play.Kind} {string.Join(", ", play.Order)} from {play.Start} s, {play.Pace}: alone {own.Describe()}; in the check {shared.Describe()}");
            }
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }

    [Fact]
    public void ARunIsCheckedRoomByRoomEachRoomFromWhenItComesOnScreen()
    {
        FairnessReport report = FairnessFixtures.Check("RunMode1");
        Assert.Equal(2, report.Rooms.Count);
        // The first room has no leak, so whatever the whole report lists has to come from the
        // second.
        Assert.True(report.Rooms[0].IsClean, report.Describe());
        // Either order wins in the second room: the leak is that room's, named so.
        AssertLeaks(report, (LeakKind.WrongOrderWins, "room 2: Llave 3, Llave 2 wins"));
        // Each room is checked with its own pins only; Llave 1 belongs to the first room and isn't
        // tried here.
        Assert.Equal(new[] { "Llave 2", "Llave 3" }, report.Rooms[1].Pins);
        // Its plays start once the view has come to rest on it, never while the hero is still in the first room.
        double shown = report.Rooms[1].Starts[0] - FairnessPlan.EarliestClick;
        // The first start lies EarliestClick after the room is shown, so subtracting it gives the
        // moment the view came to rest. A range is enough to prove that this is well after the
        // level's beginning.
        Assert.InRange(shown, 3, 9);
        // The report's total is the sum over its rooms, with no play counted outside them.
        Assert.Equal(report.Rooms[0].Plays + report.Rooms[1].Plays, report.Plays);
    }

    /// <summary>
    /// Llave 2 and Llave 3 stand in the second room and are pulled at 9 and 10 s, once it is on
    /// screen. The table below has a row that pulls Llave 2 at 2 s and is refused for it.
    /// </summary>
    private const string RunClicks = """{"time": 1, "entity": "Llave 1"}, {"time": 9, "entity": "Llave 2"}, {"time": 10, "entity": "Llave 3"}""";

    /// <summary>
    /// Each row gives the level, the solution text, an optional edit of the scene text and a part
    /// of the expected problem. The messages count clicks and accepted orders from 0 but rooms from
    /// 1, so "click 1" is the second click. The last row writes its JSON by hand, because Solution
    /// always includes an idea and couldn't leave it out.
    /// </summary>
    public static TheoryData<string, string, Func<string, string>?, string> Unplayable => new()
    {
        { "Nivel 1", Solution("Nivel 1", """{"time": 1, "entity": "Llave 1"}, {"time": 2, "entity": "Llave 2"}""", """, "rooms": [["Llave 1"], ["Llave 2"]]"""), null,
            "the solution file groups the pins by room, but the scene has no room camera" },
        { "RunMode1", Solution("RunMode1", RunClicks, """, "rooms": [["Llave 1"], ["Llave 2"], ["Llave 3"]]"""), null,
            "the solution file lists 3 rooms, but the scene's room camera has 2" },
        { "RunMode1", Solution("RunMode1", RunClicks, """, "rooms": [["Llave 1", "Llave 2"], ["Llave 3"]]"""), null,
            "the solution file puts \"Llave 2\" in room 1, but it stands in room 2" },
        { "RunMode1", Solution("RunMode1", """{"time": 1, "entity": "Llave 1"}, {"time": 2, "entity": "Llave 2"}, {"time": 3, "entity": "Llave 3"}""",
            """, "rooms": [["Llave 1"], ["Llave 2", "Llave 3"]]"""), null,
            "the solution pulls \"Llave 2\" at 2 s, before room 2 is on screen" },
        { "Nivel 1", Solution("Nivel 1", """{"time": 1, "entity": "Llave 1"}, {"time": 2, "entity": "Bandera"}"""), null,
            "the solution's click 1 names \"Bandera\", which is not a pin of the level (Llave 1, Llave 2)" },
        { "Nivel 1", Solution("Nivel 1", """{"time": 1, "entity": "Llave 1"}, {"time": 2, "world": [0.5, 0]}"""), null,
            "a click of the solution aims at a point" },
        { "Nivel 1", Solution("Nivel 1", """{"time": 1, "entity": "Llave 1"}, {"time": 2, "entity": "Llave 1"}"""), null,
            "the solution pulls \"Llave 1\" twice" },
        { "Nivel 1", Solution("Nivel 1", """{"time": 1, "entity": "Llave 1"}""", """, "accepted": [["Llave 9"]]"""), null,
            "accepted order 0 names \"Llave 9\", which is not a pin of the level" },
        { "Nivel 1", Solution("Nivel 1", ""), null, "the solution has no clicks" },
        { "Nivel 1", Solution("Nivel 1", """{"time": 1, "entity": "Llave 1"}"""), scene => scene.Replace("\"Llave 2\"", "\"Llave 1\""),
            "two pins are named \"Llave 1\", and a click by name finds only the first" },
        { "Nivel 1", Solution("Nivel 1", """{"time": 1, "entity": "Llave 1"}"""), scene => scene.Replace("\"LlaveScript\"", "\"LlaveScrip\""),
            "unknown component type \"LlaveScrip\"" },
        { "Nivel 1", """{"scene": "Nivel 1", "solution": []}""", null, "\"idea\" is missing" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void ALevelTheCheckCannotPlayIsReportedAsNotChecked(string level, string solution, Func<string, string>? edit, string problem)
    {
        // A bad solution or scene must not throw out of the check; it comes back as a report with
        // exactly one leak.
        FairnessReport report = FairnessFixtures.CheckWith(level, solution, edit);
        FairnessLeak leak = Assert.Single(report.Leaks);
        Assert.Equal(LeakKind.NotChecked, leak.Kind);
        Assert.Contains(problem, leak.Text);
        // The description names the level and says it wasn't checked, so it can't be read as a
        // pass.
        Assert.StartsWith($"{level}: not checked: ", report.Describe());
    }

    [Fact]
    public void ALevelWithoutASolutionFileIsNotChecked()
    {
        // Another test checks a Nivel 4 that does have a solution. This call passes the Fixtures
        // folder as root, where none is stored for that level.
        FairnessReport report = FairnessFixtures.Check(Autoplay.ReplayFolders.Fixtures, "Nivel 4");
        Assert.Contains("\"Nivel 4\" has no stored solution", Assert.Single(report.Leaks).Text);
    }
}
