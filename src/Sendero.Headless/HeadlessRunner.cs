using Sendero.Platform;
using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>
/// The game without a window: a fixed frame time, the pointer from an input script, and nothing else from
/// outside, so the same scene and script always give the same run.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options, GameSetup setup, TextWriter output, TextWriter errors)
    {
        IReadOnlyList<ScriptedClick> clicks = Array.Empty<ScriptedClick>();
        if (options.InputScript is string scriptPath)
        {
            if (ScriptedRun.ReadScript(scriptPath, errors) is not { } read) return ExitCodes.BadInput;
            clicks = read;
        }
        Engine engine = setup.CreateEngine();
        if (setup.ReportContentFaults(errors)) return ExitCodes.Failed;
        return Play(options, engine, clicks, output, errors);
    }

    /// <summary>Runs a made engine: loads the first scene, plays the clicks, writes the dump.</summary>
    public static int Play(LaunchOptions options, Engine engine, IReadOnlyList<ScriptedClick> clicks, TextWriter output, TextWriter errors)
    {
        if (!engine.SceneSource.Exists(options.Scene))
        {
            errors.WriteLine($"Sendero: no scene named \"{options.Scene}\".");
            return ExitCodes.BadInput;
        }

        bool scripted = clicks.Count > 0 || options.InputScript is not null;
        int frames = FrameCount(options);
        var run = new ScriptedRun(engine, clicks, options.FrameTime, frames);
        // The scene is there but broken: the engine would carry on in the menu, which is not the run asked for.
        if (run.Start(options.Scene) is string sceneError)
        {
            foreach (string line in sceneError.Split('\n')) errors.WriteLine($"Sendero: {line}");
            return ExitCodes.Failed;
        }
        run.RunToEnd();

        int exitCode = ExitCodes.Done;
        // The menu failed on the way back from a level: the run ended on nothing.
        if (engine.NoSceneError is string lost)
        {
            foreach (string line in lost.Split('\n')) errors.WriteLine($"Sendero: {line}");
            exitCode = ExitCodes.Failed;
        }
        if (options.Dump is string dump && !StateDump.TryWriteFile(engine, dump, errors)) exitCode = ExitCodes.Failed;
        if (run.Pointer.Problems.Count > 0) exitCode = ExitCodes.Failed;

        output.WriteLine($"Headless run: {run.Frame} frames, {run.Frame * options.FrameTime:0.###} s of frame time, scene now \"{engine.ActiveScene.Name}\"" +
            (scripted ? $", {run.ClicksMade} of {clicks.Count} clicks made." : "."));
        if (run.Pointer.Remaining > 0)
            output.WriteLine($"Sendero: {run.Pointer.Remaining} clicks of the script come after the end of the run.");
        return exitCode;
    }

    /// <summary>--frames, or --seconds of frame time, whichever ends first; 10 s when neither is given.</summary>
    public static int FrameCount(LaunchOptions options)
    {
        if (options.Seconds is null && options.Frames is int onlyFrames) return onlyFrames;
        int bySeconds = ScriptedRun.FramesFor(options.Seconds ?? LaunchOptions.DefaultHeadlessSeconds, options.FrameTime);
        return options.Frames is int frames ? Math.Min(frames, bySeconds) : bySeconds;
    }
}
