using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scripts;
using Sendero.Platform.UI;

namespace Sendero.Headless;

/// <summary>
/// A run played from an input script: the clicks are the engine's pointer and every frame lasts the same fixed
/// time, up to a frame limit. Headless runs, replays in a window and level replays all step through here, so a
/// script plays the same wherever it runs.
/// </summary>
public sealed class ScriptedRun
{
    // seconds / dt can land a hair above a whole number of frames (10 s at 1/60 s is 600 frames, not 601).
    private const double FrameTolerance = 1e-9;

    private readonly float _delta;

    /// <param name="clicks">In time order.</param>
    /// <summary>A frame time past this is no longer a game step at all; command lines are held to
    /// <see cref="LaunchOptions.MaxFrameTime"/>, well below it.</summary>
    public const double LongestFrameTime = 1.0;

    /// <param name="frameTime">Seconds each frame lasts, above 0 and at most <see cref="LongestFrameTime"/>.</param>
    /// <param name="frameLimit">The run is over after this many frames.</param>
    public ScriptedRun(Engine engine, IReadOnlyList<ScriptedClick> clicks, double frameTime, int frameLimit = int.MaxValue)
    {
        if (!(frameTime > 0) || frameTime > LongestFrameTime)
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, $"The frame time must be above 0 and at most {LongestFrameTime} s.");
        if (frameLimit < 1) throw new ArgumentOutOfRangeException(nameof(frameLimit), frameLimit, "A run lasts at least one frame.");
        Engine = engine;
        Clicks = clicks;
        FrameTime = frameTime;
        FrameLimit = frameLimit;
        _delta = (float)frameTime;
        Pointer = new ScriptedPointerSource(clicks, engine.Pointer.WorldToScreen, name => AimAt(engine, name))
        {
            ProblemReported = problem => engine.Log.Error(problem),
        };
        engine.Pointer.Source = Pointer;
    }

    public Engine Engine { get; }
    public IReadOnlyList<ScriptedClick> Clicks { get; }
    public ScriptedPointerSource Pointer { get; }
    public double FrameTime { get; }
    public int FrameLimit { get; }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The frame limit is reached, or the game asked to quit.</summary>
    public bool Finished => Frame >= FrameLimit || Engine.QuitRequested;

    /// <summary>Clicks made where they aimed so far.</summary>
    public int ClicksMade => Clicks.Count - Pointer.Remaining - Pointer.Missed.Count;

    /// <summary>Asks for the first scene and runs the frame that builds it; null when it loaded, else why not
    /// (the engine has gone back to the menu).</summary>
    public string? Start(string sceneName)
    {
        Engine.LoadScene(sceneName);
        Step();
        if (Engine.ActiveScene.Name == sceneName) return null;
        return Engine.LastSceneError ?? $"the scene \"{sceneName}\" did not load";
    }

    /// <summary>One frame of the fixed time; the pointer makes the clicks due by its end.</summary>
    public void Step()
    {
        Frame++;
        Pointer.Time = Frame * FrameTime;
        Engine.RunFrame(_delta);
    }

    public void RunToEnd()
    {
        while (!Finished) Step();
    }

    // A widget of the UI is clicked at the middle of its box, as a person would; anything else at its position.
    // The box is in design pixels: the pointer source wants the world, and turns it back.
    private static Vector2? AimAt(Engine engine, string name)
    {
        Entity? entity = engine.ActiveScene.Find(name);
        if (entity is null) return null;
        if (entity.GetComponent<UiRect>() is { } widget && entity.GetComponentInParent<Canvas>() is not null)
            return engine.Pointer.ScreenToWorld(widget.ScreenRect.Center);
        return entity.Position;
    }

    /// <summary>Whole frames of the frame time that cover the seconds given, at least one.</summary>
    public static int FramesFor(double seconds, double frameTime) =>
        (int)Math.Clamp(Math.Ceiling(seconds / frameTime - FrameTolerance), 1, int.MaxValue);

    /// <summary>Reads the input script of a run; a fault is written to <paramref name="errors"/> and gives null.</summary>
    public static IReadOnlyList<ScriptedClick>? ReadScript(string path, TextWriter errors)
    {
        InputScript.Result script = InputScript.Load(path);
        if (script.Error is null) return script.Clicks;
        errors.WriteLine($"Sendero: {script.Error}");
        return null;
    }
}
