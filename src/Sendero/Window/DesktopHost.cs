using System.Runtime.InteropServices;
using Raylib_cs;
using Sendero.Desktop.Audio;
using Sendero.Desktop.Diagnostics;
using Sendero.Desktop.Rendering;
using Sendero.Desktop.Services;
using Sendero.Headless;
using Sendero.Platform;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Window;

/// <summary>The game in a window: raylib's window, pointer, keyboard and clock around the engine's frames.</summary>
public static class DesktopHost
{
    public const string Title = "Sendero";

    /// <summary>The art the window's icon is drawn from.</summary>
    public const string IconArt = "logo";

    /// <summary>A frame never counts for more than this, so a stall (a dragged window, a breakpoint) is not a leap.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Physics steps a frame of live play counts for at most (two: the game keeps real time down to 30 frames a second).</summary>
    public const int LiveFrameSteps = 2;

    // Set from the signal handler's thread: the frame loop ends as a closed window ends it.
    private static volatile bool s_quitSignalled;

    public static int Run(LaunchOptions options, GameSetup setup, TextWriter errors)
    {
        var startup = new StartupClock();
        IReadOnlyList<ScriptedClick>? clicks = null;
        if (options.InputScript is string scriptPath && (clicks = ScriptedRun.ReadScript(scriptPath, errors)) is null)
            return ExitCodes.BadInput;

        // Without a display the window library crashes instead of failing: ask first.
        if (OperatingSystem.IsLinux() && X11Display.WhyNoDisplay(Environment.GetEnvironmentVariable) is string noDisplay)
        {
            errors.WriteLine($"Sendero: {noDisplay}");
            return ExitCodes.Failed;
        }

        setup.Preferences = Preferences.Load(setup.DataFolder, setup.StartupLog);
        Engine engine = setup.CreateEngine();
        if (!engine.SceneSource.Exists(options.Scene))
        {
            errors.WriteLine($"Sendero: no scene named \"{options.Scene}\".");
            return ExitCodes.BadInput;
        }
        // Refused addresses are noted in the game's log from now on.
        if (setup.UrlOpener is SystemUrlOpener opener) opener.Log = engine.Log;

        NativeLogs.Route(engine.Log);
        DesktopWindow? window = DesktopWindow.Open(Title, setup.Preferences, setup.Content!.Art.Get(IconArt), engine.Log);
        if (window is null)
        {
            errors.WriteLine("Sendero: could not open a window (is there a display?).");
            return ExitCodes.Failed;
        }
        startup.Mark("the window open");
        // Escape belongs to the game (pause, back); only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);

        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);

        // The audio back end opens the device itself and runs silent when there is none.
        var audio = new RaylibAudioBackend(engine.Log);
        engine.Audio.Backend = audio;
        engine.Audio.Preload();

        int exitCode = ExitCodes.Done;
        startup.Mark("the sound ready");
        var renderer = new RaylibRenderer(setup.Content!, engine.Log, setup.DataFolder.Path, loadingBar: true);
        startup.Mark("the art ready");
        InputPump? input = null;
        try
        {
            engine.Rendering.Backend = renderer;
            renderer.KeepsPicture = options.Screenshot is not null;
            input = new InputPump(renderer.WindowToDesign, X11RawButtons.TryStart(engine.Log));
            engine.Keyboard.Source = input;
            int frameLimit = options.Frames ?? int.MaxValue;
            ScriptedRun? script = null;
            if (clicks is not null)
                // A watched replay: the script is the pointer, and frames keep the fixed time the script was made for.
                script = new ScriptedRun(engine, clicks, options.FrameTime, frameLimit);
            else
            {
                engine.Pointer.Source = input.Pointer;
                // On the real clock a slow frame slows the game down rather than loading the next frame with more steps.
                engine.Time.LongestFrameInSteps = LiveFrameSteps;
            }

            engine.LoadScene(options.Scene);
            var errorScreen = new ErrorScreen(setup.Content!.Faults);
            RunFrames(engine, window, input, script, frameLimit, errorScreen, startup);
            if (errorScreen.Shown) exitCode = ExitCodes.Failed;

            Func<string, bool> screenshot = errorScreen.Shown ? errorScreen.SaveScreenshot : renderer.SaveScreenshot;
            if (options.Screenshot is string shot && !SaveScreenshot(screenshot, shot, errors)) exitCode = ExitCodes.Failed;
            if (options.Dump is string dump && !StateDump.TryWriteFile(engine, dump, errors)) exitCode = ExitCodes.Failed;
        }
        finally
        {
            // Whatever ended the loop, the window's place is kept and the window and the audio device are given back.
            window.Remember();
            engine.Pointer.Source = null;
            engine.Keyboard.Source = null;
            input?.Dispose();
            engine.Rendering.Backend = null;
            renderer.Dispose();
            engine.Audio.Backend = null;
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        s_quitSignalled = true;
    }

    /// <summary>
    /// Frames in the window until it is closed, the game quits or the frame limit is reached: the script's steps
    /// when there is one, else frames of the clock's time; the error screen instead once the game cannot go on.
    /// Between frames the input pump waits out the frame's time, looking at the input all along, so no click is
    /// lost however short.
    /// </summary>
    private static void RunFrames(Engine engine, DesktopWindow window, InputPump input, ScriptedRun? script, int frameLimit, ErrorScreen errorScreen, StartupClock startup)
    {
        Raylib.SetTargetFPS(0);
        int liveFrames = 0;
        bool firstPicture = true;
        double frameStart = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && !s_quitSignalled && !engine.QuitRequested && !(script?.Finished ?? false) && liveFrames < frameLimit)
        {
            double now = Raylib.GetTime();
            float delta = (float)(now - frameStart);
            frameStart = now;
            if (input.FullscreenAsked) window.ToggleFullscreen();
            engine.Window.Report(Raylib.IsWindowFocused());

            Raylib.BeginDrawing();
            if (!errorScreen.Shown)
            {
                if (script is not null) script.Step();
                else engine.RunFrame(Math.Clamp(delta, 0f, MaxFrameTime));
            }
            liveFrames++;
            input.FrameRead();
            errorScreen.Watch(engine);
            errorScreen.Draw();
            Raylib.EndDrawing();
            input.Look();

            if (firstPicture)
            {
                firstPicture = false;
                engine.Log.Info(startup.FirstPictureLine());
            }
            int frameRate = engine.Time.TargetFrameRate;
            if (frameRate > 0) input.WaitUntil(frameStart + 1.0 / frameRate);
        }
    }

    private static bool SaveScreenshot(Func<string, bool> save, string path, TextWriter errors)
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
        if (save(path)) return true;
        errors.WriteLine($"Sendero: the screenshot {path} could not be saved.");
        return false;
    }
}
