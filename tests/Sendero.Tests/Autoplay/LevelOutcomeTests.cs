/*
 * Plays the fixture level "Nivel 2" frame by frame, with no clicks, to check when the hero's death
 * is reported, how long the report lasts and which engine it belongs to. Level2 builds an engine
 * on the test's data folder and loads the scene; RunUntilDeath then steps that engine until its
 * LevelOutcome holds a death time. xUnit makes a new instance per test, so each test gets its own
 * folder, and Dispose deletes it.
 */
using Sendero.Headless;
using Sendero.Game.LevelEnd;
using Sendero.Platform;

namespace Sendero.Tests.Autoplay;

public class LevelOutcomeTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _data = LevelReplay.CreateFreshDataFolder();

    public void Dispose() => LevelReplay.DeleteDataFolder(_data);

    // The fixture "Nivel 2" with no click: the watcher kills the hero at the pin, and the level restarts 2 s later.
    private Engine Level2()
    {
        Engine engine = ReplayFolders.FixtureSetup(_data).CreateEngine();
        engine.LoadScene("Nivel 2");
        return engine;
    }

    /// <summary>
    /// Returns on the very frame that reports the death, so the engine's clock still reads that
    /// time; 600 frames of 1/60 s give up after 10 s.
    /// </summary>
    private static double RunUntilDeath(Engine engine)
    {
        LevelOutcome outcome = LevelOutcome.Of(engine);
        for (int frame = 0; frame < 600; frame++)
        {
            engine.RunFrame(Dt);
            if (outcome.HeroDiedAt is double at) return at;
        }
        throw new Xunit.Sdk.XunitException("The hero did not die within 10 s.");
    }

    [Fact]
    public void ADeathIsReportedAtItsGameTimeAndARestartStartsTheReportOver()
    {
        Engine engine = Level2();
        LevelOutcome outcome = LevelOutcome.Of(engine);
        double first = RunUntilDeath(engine);
        Assert.Equal(engine.Time.Now, first, 6);
        Assert.Null(outcome.FlagReachedAt);

        // Still the same scene for the 2 s up to the restart: the first death stays reported.
        for (int i = 0; i < 60; i++) engine.RunFrame(Dt);
        Assert.Equal(first, outcome.HeroDiedAt);

        while (engine.ScenesLoaded.Count < 2) engine.RunFrame(Dt);
        // The second load must have emptied the report, or RunUntilDeath below would return the
        // first death again.
        Assert.Null(outcome.HeroDiedAt);
        double second = RunUntilDeath(engine);
        // Game time runs on across the restart: 2 s of waiting plus about 2.55 s to the next death
        // gives roughly 4.55 s.
        Assert.InRange(second - first, 4.0, 5.0);
    }

    [Fact]
    public void EachEngineHasItsOwnReportAndClearForgetsIt()
    {
        Engine dying = Level2();
        Engine other = Level2();
        other.RunFrame(Dt);
        RunUntilDeath(dying);
        Assert.Null(LevelOutcome.Of(other).HeroDiedAt);

        LevelOutcome.Of(dying).Clear();
        Assert.Null(LevelOutcome.Of(dying).HeroDiedAt);
        Assert.Same(LevelOutcome.Of(dying), LevelOutcome.Of(dying));
    }
}
