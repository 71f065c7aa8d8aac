/*
 * Checks that RunState keeps one object per type for each engine, through scene loads, and calls a
 * factory only when that object is first needed.
 */
using Sendero.Platform;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Platform;

public class RunStateTests
{
    private sealed class Tally
    {
        public int Count;
    }

    private sealed class Owned(Engine owner)
    {
        public readonly Engine Owner = owner;
    }

    private static Engine NewEngine() =>
        new(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("A", _ => { }).Add("B", _ => { }));

    [Fact]
    public void StateOutlivesSceneLoadsAndBelongsToItsEngineAlone()
    {
        // The second engine would see the count of 3 if the state were shared between engines.
        Engine engine = NewEngine(), other = NewEngine();
        engine.RunState<Tally>().Count = 3;

        engine.LoadScene("A");
        // A load is carried out in the frame that follows, so each one needs its RunFrame before
        // the next is asked for.
        engine.RunFrame(1f / 60f);
        engine.LoadScene("B");
        engine.RunFrame(1f / 60f);

        Assert.Equal(3, engine.RunState<Tally>().Count);
        Assert.Equal(0, other.RunState<Tally>().Count);
        Assert.NotSame(engine.RunState<Tally>(), other.RunState<Tally>());
    }

    [Fact]
    public void StateThatNeedsItsEngineIsMadeOnceByItsFactory()
    {
        Engine engine = NewEngine();
        int made = 0;
        Owned Make(Engine e)
        {
            made++;
            return new Owned(e);
        }

        Owned first = engine.RunState(Make);
        // Must return the stored object without calling Make again, which the counter proves.
        Owned second = engine.RunState(Make);

        Assert.Same(first, second);
        Assert.Same(engine, first.Owner);
        Assert.Equal(1, made);
    }
}
