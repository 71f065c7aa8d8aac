using System.Numerics;
using Sendero.Desktop.CommandLine;
using Sendero.Desktop.Diagnostics;
using Sendero.Desktop.Setup;
using Sendero.Platform;
using Sendero.Platform.Entities;

namespace Sendero.Desktop.Headless;

/// <summary>
/// The game without a window: a fixed frame time, the pointer from an input script, and nothing else from
/// outside, so the same scene and script always give the same run.
/// </summary>
public static class HeadlessRunner
{
    public const int Succeeded = 0;
    public const int Failed = 1;

    public static int Run(LaunchOptions options, GameSetup setup, TextWriter output, TextWriter errors)
    {
        IReadOnlyList<ScriptedClick> clicks = Array.Empty<ScriptedClick>();
        if (options.InputScript is string scriptPath)
        {
            InputScript.Result script = InputScript.Load(scriptPath);
            if (script.Error is not null)
            {
                errors.WriteLine($"Sendero: {script.Error}");
                return ParseOutcome.UsageExitCode;
            }
            clicks = script.Clicks!;
        }

        return Play(options, setup.CreateEngine(), setup.View, clicks, output, errors);
    }

    /// <summary>Runs a made engine: loads the first scene, plays the clicks, writes the dump.</summary>
    public static int Play(LaunchOptions options, Engine engine, ViewMapping view, IReadOnlyList<ScriptedClick> clicks,
        TextWriter output, TextWriter errors)
    {
        if (!engine.SceneSource.Exists(options.Scene))
        {
            errors.WriteLine($"Sendero: no scene named \"{options.Scene}\".");
            return ParseOutcome.UsageExitCode;
        }

        ScriptedPointerSource? pointer = null;
        if (clicks.Count > 0 || options.InputScript is not null)
        {
            pointer = new ScriptedPointerSource(clicks, world => GameSetup.WorldToScreen(engine, view, world), name => FindEntity(engine, name))
            {
                ProblemReported = problem => engine.Log.Error(problem),
            };
            engine.Pointer.Source = pointer;
        }

        int frames = FrameCount(options);
        float delta = (float)options.FrameTime;
        engine.LoadScene(options.Scene);
        for (int frame = 1; frame <= frames && !engine.QuitRequested; frame++)
        {
            if (pointer is not null) pointer.Time = frame * options.FrameTime;
            engine.RunFrame(delta);
        }

        int exitCode = Succeeded;
        if (options.Dump is string dump && !StateDump.TryWriteFile(engine, dump, errors)) exitCode = Failed;

        int problems = pointer?.Problems.Count ?? 0;
        if (problems > 0) exitCode = Failed;
        output.WriteLine($"Headless run: {frames} frames, {frames * options.FrameTime:0.###} s of frame time, scene now \"{engine.ActiveScene.Name}\"" +
            (pointer is null ? "." : $", {clicks.Count - pointer.Remaining - problems} of {clicks.Count} clicks made."));
        if (pointer is not null && pointer.Remaining > 0)
            output.WriteLine($"Sendero: {pointer.Remaining} clicks of the script come after the end of the run.");
        return exitCode;
    }

    /// <summary>--frames, or --seconds of frame time, whichever ends first; 10 s when neither is given.</summary>
    public static int FrameCount(LaunchOptions options)
    {
        if (options.Seconds is null && options.Frames is int onlyFrames) return onlyFrames;
        double seconds = options.Seconds ?? LaunchOptions.DefaultHeadlessSeconds;
        // A hair of tolerance: 10 s at 1/60 s is 600 frames, not 601.
        int bySeconds = (int)Math.Clamp(Math.Ceiling(seconds / options.FrameTime - 1e-9), 1, int.MaxValue);
        return options.Frames is int frames ? Math.Min(frames, bySeconds) : bySeconds;
    }

    private static Vector2? FindEntity(Engine engine, string name)
    {
        Entity? e = engine.ActiveScene.Find(name);
        return e?.Position;
    }
}
