using Raylib_cs;
using Sendero.Desktop.Audio;
using Sendero.Desktop.Diagnostics;
using Sendero.Desktop.Rendering;
using Sendero.Desktop.Services;
using Sendero.Headless;
using Sendero.Platform;

namespace Sendero.Desktop.Window;

/// <summary>The game in a window: raylib's window, pointer, keyboard and clock around the engine's frames.</summary>
public static class DesktopHost
{
    public const string Title = "Sendero";
    public const int StartWidth = 540;
    public const int StartHeight = 960;

    /// <summary>A frame never counts for more than this, so a stall (a dragged window, a breakpoint) is not a leap.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Physics steps a frame of live play counts for at most (two: the game keeps real time down to 30 frames a second).</summary>
    public const int LiveFrameSteps = 2;

    public static int Run(LaunchOptions options, GameSetup setup, TextWriter errors)
    {
        var startup = new StartupClock();
        IReadOnlyList<ScriptedClick>? clicks = null;
        if (options.InputScript is string scriptPath && (clicks = ScriptedRun.ReadScript(scriptPath, errors)) is null)
            return ExitCodes.BadInput;

        Engine engine = setup.CreateEngine();
        if (!engine.SceneSource.Exists(options.Scene))
        {
            errors.WriteLine($"Sendero: no scene named \"{options.Scene}\".");
            return ExitCodes.BadInput;
        }
        // Refused addresses are noted in the game's log from now on.
        if (setup.UrlOpener is SystemUrlOpener opener) opener.Log = engine.Log;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the picture is drawn into a texture and shown as one quad, so the window's samples would
        // smooth nothing and only cost memory and a fill of the window every frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("Sendero: could not open a window (is there a display?).");
            return ExitCodes.Failed;
        }
        startup.Mark("the window open");
        // Escape belongs to the game (pause, back); only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);

        // The audio back end opens the device itself and runs silent when there is none.
        var audio = new RaylibAudioBackend(engine.Log);
        engine.Audio.Backend = audio;
        engine.Audio.Preload();

        int exitCode = ExitCodes.Done;
        startup.Mark("the sound ready");
        var renderer = new RaylibRenderer(setup.Content!, engine.Log, setup.DataFolder.Path, loadingBar: true);
        startup.Mark("the art ready");
        try
        {
            engine.Rendering.Backend = renderer;
            engine.Keyboard.Source = new RaylibKeySource();
            int frameLimit = options.Frames ?? int.MaxValue;
            ScriptedRun? script = null;
            if (clicks is not null)
                // A watched replay: the script is the pointer, and frames keep the fixed time the script was made for.
                script = new ScriptedRun(engine, clicks, options.FrameTime, frameLimit);
            else
            {
                engine.Pointer.Source = new RaylibPointerSource(renderer);
                // On the real clock a slow frame slows the game down rather than loading the next frame with more steps.
                engine.Time.LongestFrameInSteps = LiveFrameSteps;
            }

            engine.LoadScene(options.Scene);
            RunFrames(engine, script, frameLimit, startup);

            if (options.Screenshot is string shot && !SaveScreenshot(renderer, shot, errors)) exitCode = ExitCodes.Failed;
            if (options.Dump is string dump && !StateDump.TryWriteFile(engine, dump, errors)) exitCode = ExitCodes.Failed;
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

    /// <summary>Frames in the window until it is closed, the game quits or the frame limit is reached: the
    /// script's steps when there is one, else frames of the clock's time.</summary>
    private static void RunFrames(Engine engine, ScriptedRun? script, int frameLimit, StartupClock startup)
    {
        bool pictureShown = false;
        int appliedFrameRate = int.MinValue;
        int liveFrames = 0;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested && !(script?.Finished ?? liveFrames >= frameLimit))
        {
            int frameRate = engine.Time.TargetFrameRate;
            if (frameRate != appliedFrameRate)
            {
                Raylib.SetTargetFPS(frameRate);
                appliedFrameRate = frameRate;
            }
            Raylib.BeginDrawing();
            if (script is not null)
            {
                script.Step();
            }
            else
            {
                engine.RunFrame(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));
                liveFrames++;
            }
            Raylib.EndDrawing();
            if (pictureShown) continue;
            pictureShown = true;
            engine.Log.Info(startup.FirstPictureLine());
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
