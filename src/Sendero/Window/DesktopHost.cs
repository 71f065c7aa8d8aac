using Raylib_cs;
using Sendero.Desktop.Audio;
using Sendero.Desktop.CommandLine;
using Sendero.Desktop.Diagnostics;
using Sendero.Desktop.Headless;
using Sendero.Desktop.Rendering;
using Sendero.Desktop.Setup;
using Sendero.Platform;
using Sendero.Platform.Input;

namespace Sendero.Desktop.Window;

/// <summary>The game in a window: raylib's window, pointer, keyboard and clock around the engine's frames.</summary>
public static class DesktopHost
{
    public const string Title = "Sendero";
    public const int StartWidth = 540;
    public const int StartHeight = 960;

    /// <summary>A frame never counts for more than this, so a stall (a dragged window, a breakpoint) is not a leap.</summary>
    public const float MaxFrameTime = 0.1f;

    public static int Run(LaunchOptions options, GameSetup setup, TextWriter errors)
    {
        IReadOnlyList<ScriptedClick>? clicks = null;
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

        Engine engine = setup.CreateEngine();
        if (!engine.SceneSource.Exists(options.Scene))
        {
            errors.WriteLine($"Sendero: no scene named \"{options.Scene}\".");
            return ParseOutcome.UsageExitCode;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("Sendero: could not open a window (is there a display?).");
            return 1;
        }
        // Escape belongs to the game (pause, back); only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);

        // The audio back end opens the device itself and runs silent when there is none.
        var audio = new RaylibAudioBackend(engine.Log);
        engine.Audio.Backend = audio;
        engine.Audio.Preload();

        int exitCode = 0;
        var renderer = new RaylibRenderer(setup.Content!, engine.Log);
        try
        {
            engine.Rendering.Backend = renderer;
            ScriptedPointerSource? script = null;
            if (clicks is not null)
            {
                // A watched replay: the script is the pointer, and frames keep the fixed time the script was made for.
                script = new ScriptedPointerSource(clicks, world => GameSetup.WorldToScreen(engine, setup.View, world),
                    name => engine.ActiveScene.Find(name)?.Position)
                {
                    ProblemReported = problem => engine.Log.Error(problem),
                };
                engine.Pointer.Source = script;
            }
            else
            {
                engine.Pointer.Source = new RaylibPointerSource(renderer);
            }
            engine.Keyboard.Source = new RaylibKeySource();

            engine.LoadScene(options.Scene);
            RunFrames(engine, options.Frames, script, (float)options.FrameTime);

            if (options.Screenshot is string shot && !SaveScreenshot(renderer, shot, errors)) exitCode = 1;
            if (options.Dump is string dump && !StateDump.TryWriteFile(engine, dump, errors)) exitCode = 1;
        }
        finally
        {
            // Whatever ended the loop, the window and the audio device are given back.
            engine.Pointer.Source = null;
            engine.Rendering.Backend = null;
            renderer.Dispose();
            engine.Audio.Backend = null;
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static void RunFrames(Engine engine, int? frameLimit, ScriptedPointerSource? script, float scriptedFrameTime)
    {
        double scriptTime = 0;
        int appliedFrameRate = int.MinValue;
        long frames = 0;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            int frameRate = engine.Time.TargetFrameRate;
            if (frameRate != appliedFrameRate)
            {
                Raylib.SetTargetFPS(frameRate);
                appliedFrameRate = frameRate;
            }
            float delta = script is null ? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime) : scriptedFrameTime;
            if (script is not null)
            {
                scriptTime += delta;
                script.Time = scriptTime;
            }
            Raylib.BeginDrawing();
            engine.RunFrame(delta);
            Raylib.EndDrawing();
            frames++;
            if (frameLimit is int limit && frames >= limit) break;
        }
    }

    private static bool SaveScreenshot(RaylibRenderer renderer, string path, TextWriter errors)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.WriteLine($"Sendero: cannot make the folder for screenshot {path}: {ex.Message}");
            return false;
        }
        if (renderer.SaveScreenshot(path)) return true;
        errors.WriteLine($"Sendero: the screenshot {path} could not be saved.");
        return false;
    }
}
