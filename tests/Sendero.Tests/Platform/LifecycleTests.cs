/*
 * Checks, one simulated frame at a time, in which order the engine creates, starts, steps,
 * messages and destroys behaviours, and how routines and scene loads fit into that order. Small
 * nested behaviours note what is called on them; a test builds a scene from code, calls RunFrame
 * with a sixtieth of a second and compares the notes. LoadScene only asks for a scene: the scene
 * is built inside the next RunFrame, so entities captured by a builder are null until then. The
 * notes of Recorder go to one static list, which a test must replace before it builds its engine.
 */
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Messaging;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Platform;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static so that calls on different entities land in one list in their true order. xUnit
        /// runs the tests of one class one after another, so they do not write into it together.
        /// </summary>
        public static List<string> Events = new();
        public string Label = "";
        protected internal override void OnCreate() => Events.Add(Label + ":create");
        protected internal override void OnFirstFrame() => Events.Add(Label + ":first");
        protected internal override void OnFrame() => Events.Add(Label + ":frame");
        protected internal override void OnDestroyed() => Events.Add(Label + ":destroyed");
        /// <summary>
        /// Reached only by name through SendMessage, which shows that a private method can be an
        /// operation too.
        /// </summary>
        private void Ping() => Events.Add(Label + ":ping");
        public void Value(int v) => Events.Add(Label + ":value" + v);
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Limits the spawner to one child; without it each later frame would add another and the
        /// expected lists would not match.
        /// </summary>
        public bool Done;
        protected internal override void OnFrame()
        {
            if (Done) return;
            Done = true;
            Entity child = Scene.CreateEntity("spawned");
            // The label is set before Enter because OnCreate writes it down; AddComponent alone
            // does not run OnCreate.
            child.AddComponent<Recorder>().Label = "spawned";
            Scene.Enter(child);
        }
    }

    private sealed class Finder : Behaviour
    {
        public Entity? Found;
        protected internal override void OnCreate() => Found = Scene.Find("later");
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<double> Resumed = new();
        protected internal override void OnCreate() => StartRoutine(Run());
        private IEnumerator<Wait> Run()
        {
            yield return Wait.ForSeconds(2f);
            Resumed.Add(Engine.Time.Now);
            yield return Wait.NextFrame;
            Resumed.Add(Engine.Time.Now);
        }
    }

    /// <summary>
    /// On return the builder has not run yet; the first RunFrame runs it.
    /// </summary>
    private static Engine NewEngine(Action<Scene> build)
    {
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", build));
        engine.LoadScene("S");
        return engine;
    }

    /// <summary>
    /// Two entities are needed: with one, going phase by phase and going entity by entity would
    /// give the same list.
    /// </summary>
    [Fact]
    public void EveryCreationRunsBeforeAnyFirstFrame()
    {
        Recorder.Events = new();
        var engine = NewEngine(s =>
        {
            s.CreateEntity("a").AddComponent<Recorder>().Label = "a";
            s.CreateEntity("b").AddComponent<Recorder>().Label = "b";
        });
        engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "a:create", "b:create", "a:first", "b:first", "a:frame", "b:frame" }, Recorder.Events);
    }

    [Fact]
    public void MessagesSkipInactiveEntitiesUnknownOperationsAndHooks()
    {
        Recorder.Events = new();
        Entity? off = null, on = null;
        var engine = NewEngine(s =>
        {
            on = s.CreateEntity("on");
            on.AddComponent<Recorder>().Label = "on";
            off = s.CreateEntity("off");
            off.AddComponent<Recorder>().Label = "off";
            off.SetActive(false);
        });
        engine.RunFrame(1 / 60f);
        // Drops the notes of the first frame, so what follows comes from messages alone.
        Recorder.Events.Clear();
        off!.SendMessage("Ping");
        on!.SendMessage("Ping");
        on.SendMessage("Value", 7);
        on.SendMessage("NoSuchOperation");
        // OnFrame and OnDestroyed exist on Recorder but override engine hooks, so a message cannot
        // reach them and OperationsOf does not list them.
        on.SendMessage("OnFrame");
        on.SendMessage("OnDestroyed");
        Assert.Equal(new[] { "on:ping", "on:value7" }, Recorder.Events);
        Assert.Equal(new[] { "Ping", "Value" }, MessageDispatch.OperationsOf(typeof(Recorder)));
    }

    /// <summary>
    /// The wait is 2 game seconds, or 120 frames of 1/60. The first 60 count, the 600 at scale zero
    /// add nothing, and 59 more make 119 (about 1.98 s); the next one ends the wait. The frame
    /// after that ends the NextFrame wait, giving the second entry.
    /// </summary>
    [Fact]
    public void RoutineWaitsGameSecondsAndFreezesAtTimeScaleZero()
    {
        Waiter? w = null;
        var engine = NewEngine(s => w = s.CreateEntity("w").AddComponent<Waiter>());
        for (int i = 0; i < 60; i++) engine.RunFrame(1 / 60f);
        engine.Time.TimeScale = 0;
        for (int i = 0; i < 600; i++) engine.RunFrame(1 / 60f);
        Assert.Empty(w!.Resumed);
        engine.Time.TimeScale = 1;
        for (int i = 0; i < 59; i++) engine.RunFrame(1 / 60f);
        Assert.Empty(w.Resumed);
        engine.RunFrame(1 / 60f);
        Assert.Single(w.Resumed);
        engine.RunFrame(1 / 60f);
        Assert.Equal(2, w.Resumed.Count);
    }

    /// <summary>
    /// Half a second is 30 frames of 1/60: after 29 the entity still lives, and the 30th removes
    /// it.
    /// </summary>
    [Fact]
    public void DelayedDestroyTakesEffectAtTheEndOfTheDueFrame()
    {
        Recorder.Events = new();
        Entity? e = null;
        var engine = NewEngine(s => { e = s.CreateEntity("x"); e.AddComponent<Recorder>().Label = "x"; });
        engine.RunFrame(1 / 60f);
        e!.Destroy(0.5f);
        for (int i = 0; i < 29; i++) engine.RunFrame(1 / 60f);
        Assert.False(e.IsDestroyed);
        engine.RunFrame(1 / 60f);
        Assert.True(e.IsDestroyed);
        Assert.Null(engine.ActiveScene.Find("x"));
        Assert.Contains("x:destroyed", Recorder.Events);
    }

    [Fact]
    public void ASpawnedBehaviourIsCreatedAtOnceAndJoinsTheFramesNextFrame()
    {
        Recorder.Events = new();
        var engine = NewEngine(s => s.CreateEntity("spawner").AddComponent<Spawner>());
        engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "spawned:create" }, Recorder.Events);
        engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "spawned:create", "spawned:first", "spawned:frame" }, Recorder.Events);
    }

    [Fact]
    public void ASceneLoadEndsTheOldSceneBeforeTheNewOneIsCreated()
    {
        Recorder.Events = new();
        var source = new CodeSceneSource()
            .Add("A", s => s.CreateEntity("a").AddComponent<Recorder>().Label = "a")
            .Add("B", s => s.CreateEntity("b").AddComponent<Recorder>().Label = "b");
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), source);
        engine.LoadScene("A");
        engine.RunFrame(1 / 60f);
        engine.LoadScene("B");
        // Cleared after LoadScene, so finding "a:destroyed" below proves that the old scene ends
        // during the frame and not in the call.
        Recorder.Events.Clear();
        engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "a:destroyed", "b:create", "b:first", "b:frame" }, Recorder.Events);
        Assert.Equal(new[] { "A", "B" }, engine.ScenesLoaded);
    }

    [Fact]
    public void AFailedLoadFallsBackToTheMenuAndKeepsTheReason()
    {
        var source = new CodeSceneSource().Add(Engine.MenuSceneName, s => s.CreateEntity("menu"));
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), source);
        // The source has no scene of this name, so the load fails and the menu takes its place.
        engine.LoadScene("Nivel 99");
        engine.RunFrame(1 / 60f);
        Assert.Equal(Engine.MenuSceneName, engine.ActiveScene.Name);
        Assert.Contains("Nivel 99", engine.LastSceneError);
    }

    /// <summary>
    /// The entity sought is added after the finder, so the lookup succeeds only if the whole scene
    /// is built before the first OnCreate.
    /// </summary>
    [Fact]
    public void ACreationStepFindsEntitiesThatComeLaterInTheScene()
    {
        Finder? finder = null;
        var engine = NewEngine(s =>
        {
            finder = s.CreateEntity("first").AddComponent<Finder>();
            s.CreateEntity("later");
        });
        engine.RunFrame(1 / 60f);
        Assert.NotNull(finder!.Found);
    }
}
