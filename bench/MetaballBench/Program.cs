using System.Diagnostics;
using Raylib_cs;
using Sendero.Bench.Metaball;
using Sendero.Desktop.Rendering;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

// The liquid pass's cost in the desktop renderer: the same box of drops drawn with the pass on and off,
// in alternating runs, as mean frame times. Prints figures only. Needs a display (xvfb-run on a server).
//   MetaballBench [frames per run, default 200] [--shots DIR]   (--shots also saves a PNG of each mode)

int framesPerRun = 200;
string? shots = null;
for (int a = 0; a < args.Length; a++)
{
    if (args[a] == "--shots" && a + 1 < args.Length) shots = args[++a];
    else if (int.TryParse(args[a], out int n) && n > 0) framesPerRun = n;
}
const int Runs = 3, WarmUpFrames = 300;
const float Frame = 1f / 60f;

string scenes = ScenesFolder();
var log = new Log();
GameContent content = GameContent.Load(scenes, log);
MetaballCameraEffect? pass = null;
int liquidLayer = content.Layers.IndexOf("Liquid"), groundLayer = content.Layers.IndexOf("Ground");
var source = new CodeSceneSource().Add("Drops", scene => pass = DropBox.Build(scene, liquidLayer, groundLayer));
var engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-metaball-bench")), source);
content.InstallInto(engine);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(RenderSystem.DesignWidth, RenderSystem.DesignHeight, "MetaballBench");
Raylib.SetTargetFPS(0);
var renderer = new RaylibRenderer(content, engine.Log);
engine.Rendering.Backend = renderer;
engine.LoadScene("Drops");
for (int i = 0; i < WarmUpFrames; i++) Step();

double onMs = 0, offMs = 0;
long onBytes = 0, offBytes = 0, onAether = 0, offAether = 0;
int madeWhileOn = 0;
var targets = (RenderTargetsBase)engine.Rendering.Targets;
for (int run = 0; run < Runs; run++)
{
    // The frame that switches the mode is not measured: it makes the background texture (and, after a
    // long pause, the pool's textures again).
    pass!.Enabled = true;
    Step();
    int made = targets.TemporariesCreated;
    long bytes = GC.GetAllocatedBytesForCurrentThread(), aether = engine.Physics.Timings.AetherStepBytes;
    onMs += Measure();
    onBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    onAether += engine.Physics.Timings.AetherStepBytes - aether;
    madeWhileOn += targets.TemporariesCreated - made;
    if (run == 0 && shots is not null) renderer.SaveScreenshot(Path.Combine(shots, "bench-pass-on.png"));
    pass.Enabled = false;
    Step();
    bytes = GC.GetAllocatedBytesForCurrentThread();
    aether = engine.Physics.Timings.AetherStepBytes;
    offMs += Measure();
    offBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    offAether += engine.Physics.Timings.AetherStepBytes - aether;
    if (run == 0 && shots is not null) renderer.SaveScreenshot(Path.Combine(shots, "bench-pass-off.png"));
}
int frames = Runs * framesPerRun;

Console.WriteLine($"MetaballBench: {DropBox.Drops} drops (dynamic body, circle r {DropBox.DropRadius} m, sprite \"{DropBox.DropArt}\") in a walled box, {RenderSystem.DesignWidth}x{RenderSystem.DesignHeight} picture, {Raylib.GetMonitorWidth(0)}x{Raylib.GetMonitorHeight(0)} display");
Console.WriteLine($"frames measured per mode                {frames} ({Runs} alternating runs of {framesPerRun}, after {WarmUpFrames} warm-up)");
Console.WriteLine($"pass on,  mean frame                    {onMs / frames:F3} ms");
Console.WriteLine($"pass off, mean frame                    {offMs / frames:F3} ms");
Console.WriteLine($"pass cost per frame                     {(onMs - offMs) / frames:F3} ms");
Console.WriteLine($"allocated per frame, pass on / off      {(double)onBytes / frames:F1} / {(double)offBytes / frames:F1} bytes");
Console.WriteLine($"of which inside Aether's step, on / off {(double)onAether / frames:F1} / {(double)offAether / frames:F1} bytes");
Console.WriteLine($"pooled textures made in pass-on frames  {madeWhileOn}");
int errors = engine.Log.Lines.Count(l => l.Level == LogLevel.Error);
if (errors > 0) Console.WriteLine($"log errors: {errors}, first: {engine.Log.Lines.First(l => l.Level == LogLevel.Error).Text}");

engine.Rendering.Backend = null;
renderer.Dispose();
Raylib.CloseWindow();
return 0;

double Measure()
{
    var clock = Stopwatch.StartNew();
    for (int i = 0; i < framesPerRun; i++) Step();
    return clock.Elapsed.TotalMilliseconds;
}

void Step()
{
    Raylib.BeginDrawing();
    engine.RunFrame(Frame);
    Raylib.EndDrawing();
}

static string ScenesFolder()
{
    for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Sendero.sln"))) return Path.Combine(d.FullName, "scenes");
    throw new InvalidOperationException("No Sendero.sln above " + AppContext.BaseDirectory);
}
