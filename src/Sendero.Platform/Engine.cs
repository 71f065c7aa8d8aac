using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Platform;

/// <summary>
/// Runs the game one frame at a time, on one thread. The order of a frame is fixed and written once, in
/// <see cref="RunFrame"/>: each phase is a method of its own below.
/// </summary>
public sealed class Engine
{
    public const string MenuSceneName = "Menu";

    private readonly List<string> _scenesLoaded = new();
    private readonly Dictionary<Type, object> _runState = new();
    private string? _pendingScene;

    public Engine(AppServices services, ISceneSource sceneSource)
    {
        Services = services;
        SceneSource = sceneSource;
        Time = new GameTime();
        Log = new Log(() => Time.FrameCount);
        Routines = new RoutineScheduler(this);
        Lifecycle = new Lifecycle(this);
        Physics = new PhysicsWorld(this);
        Pointer = new PointerInput(this);
        Focus = new KeyboardFocus(this);
        Audio = new AudioSystem(this);
        Animation = new AnimationSystem(this);
        Rendering = new RenderSystem(this);
        ActiveScene = new Scene(this, "");
    }

    public AppServices Services { get; }
    public ISceneSource SceneSource { get; set; }
    public GameTime Time { get; }
    public Log Log { get; }
    public RoutineScheduler Routines { get; }
    public Lifecycle Lifecycle { get; }
    public PhysicsWorld Physics { get; }
    public PointerInput Pointer { get; }
    public KeyboardInput Keyboard { get; } = new();
    public KeyboardFocus Focus { get; }
    public WindowFocus Window { get; } = new();
    public AudioSystem Audio { get; }
    public AnimationSystem Animation { get; }
    public RenderSystem Rendering { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Names of the scenes built so far, in order.</summary>
    public IReadOnlyList<string> ScenesLoaded => _scenesLoaded;

    /// <summary>The last scene that failed to load and why, one error a line; the menu shows it.</summary>
    public string? LastSceneError { get; private set; }

    /// <summary>Why no scene runs, one error a line: the menu failed to load, asked for itself or as the way back
    /// from a scene that failed, so nothing in the game can show it and the host shows it itself. Null while a
    /// scene runs.</summary>
    public string? NoSceneError { get; private set; }

    public void ClearSceneError() => LastSceneError = null;

    /// <summary>Asks for a scene; the old scene ends and the new one is built at the start of the next frame.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    public bool SceneLoadPending => _pendingScene is not null;

    /// <summary>True once something asked the program to end; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// This engine's one instance of T, made on first use: state of the running game that survives every
    /// scene load and lasts as long as the engine. The game defines what it holds; two engines never share it.
    /// </summary>
    public T RunState<T>() where T : class, new()
    {
        if (_runState.TryGetValue(typeof(T), out object? state)) return (T)state;
        var made = new T();
        _runState.Add(typeof(T), made);
        return made;
    }

    /// <summary><see cref="RunState{T}()"/> for state that needs its engine: create makes it on first use.</summary>
    public T RunState<T>(Func<Engine, T> create) where T : class
    {
        if (_runState.TryGetValue(typeof(T), out object? state)) return (T)state;
        T made = create(this);
        _runState.Add(typeof(T), made);
        return made;
    }

    /// <summary>One frame. realDelta is the real time since the last frame, in seconds.</summary>
    public void RunFrame(float realDelta)
    {
        CommitSceneLoad();
        Time.BeginFrame(realDelta);
        StepPhysics();
        DispatchPointer();
        RunEveryFrameHooks();
        AdvanceAnimation();
        ResumeRoutines();
        RenderFrame();
        FinishFrame();
    }

    // 1. A scene load asked for in the last frame: the old scene ends, the new one is built and entered.
    //    Every creation step of the new scene runs here, before any before-first-frame step.
    private void CommitSceneLoad()
    {
        if (_pendingScene is null) return;
        string name = _pendingScene;
        _pendingScene = null;

        Lifecycle.EndScene(ActiveScene);
        Physics.Reset();

        Scene scene = new(this, name);
        string? error = SceneSource.Build(scene);
        NoSceneError = null;
        if (error is not null)
        {
            LastSceneError = error;
            LogEach(error);
            scene = new Scene(this, name == MenuSceneName ? "" : MenuSceneName);
            if (name == MenuSceneName)
            {
                NoSceneError = error;
            }
            else if (SceneSource.Build(scene) is string menuError)
            {
                NoSceneError = menuError;
                LogEach(menuError);
                scene = new Scene(this, "");
            }
        }
        ActiveScene = scene;
        if (scene.Name.Length > 0) _scenesLoaded.Add(scene.Name);
        Lifecycle.EnterScene(scene);
    }

    // One log line per error, so the console and the dump list them as the card cannot.
    private void LogEach(string errors)
    {
        foreach (string line in errors.Split('\n')) Log.Error(line);
    }

    // 2. Physics: fixed steps over this frame's game time, then trigger contacts reported to both sides.
    private void StepPhysics() => Physics.Simulate(Time.DeltaTime);

    // 3. Input: the window's focus and the keyboard are read, the keyboard moves or presses the focus; the
    //    pointer goes to the UI first, otherwise to the topmost collider under it.
    private void DispatchPointer()
    {
        Window.Update();
        Keyboard.Update();
        Focus.Update();
        Pointer.Dispatch();
    }

    // 4. Every-frame hooks, before-first-frame steps of newcomers first.
    private void RunEveryFrameHooks() => Lifecycle.RunFrameHooks();

    // 4b. Animation state machines take this frame's triggers and flags and advance by game time.
    private void AdvanceAnimation() => Animation.Advance(Time.DeltaTime);

    // 5. Routines waiting for game seconds or a frame resume.
    private void ResumeRoutines() => Routines.ResumeTimed();

    // 6. Render: world, post passes, UI; then after-render hooks.
    private void RenderFrame()
    {
        Rendering.Render();
        Lifecycle.RunAfterRenderHooks();
    }

    // 7. End-of-frame routines, then the destructions due this frame; sound follows the listener.
    private void FinishFrame()
    {
        Routines.ResumeEndOfFrame();
        Lifecycle.CommitDestructions();
        Audio.Update();
        Services.Ads.AdvanceFrame(Time.UnscaledDeltaTime);
    }
}
