using System.Diagnostics;
using Raylib_cs;
using Sendero.Bench.Metaball;
using Sendero.Desktop.Rendering;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Vandrel;

// The liquid in the desktop renderer: tanks of the shipped water drawn as a level draws them, the liquid pass on
// and off in alternating runs, as mean frame times (the engine's frame and the window's swap). Prints figures,
// then the goal line. Needs a display (xvfb-run on a server).
//   MetaballBench [drops, default 1000] [--frames N per run, default 200] [--shots DIR] [--keep-picture]
//   (--shots saves a PNG of each mode as the window shows it; --keep-picture draws every frame into a texture
//   first, as frames to be saved are, to compare with drawing straight into the window)

int drops = 1000;
int framesPerRun = 200;
string? shots = null;
bool keepPicture = false;
for (int a = 0; a < args.Length; a++)
{
    if (args[a] == "--shots" && a + 1 < args.Length) shots = args[++a];
    else if (args[a] == "--keep-picture") keepPicture = true;
    else if (args[a] == "--frames" && a + 1 < args.Length) framesPerRun = int.Parse(args[++a]);
    else if (int.TryParse(args[a], out int n) && n > 0) drops = n;
}
const int Runs = 3, SettleFrames = 600, GoalDrops = 1000;
const double GoalMs = 16.7;
const float Frame = 1f / 60f;

string scenes = ScenesFolder();
var log = new Log();
GameContent content = GameContent.Load(scenes, log);
JsonSceneSource templates = content.CreateSceneSource(log, typeof(MetaballParticleClass).Assembly);
MetaballCameraEffect? pass = null;
int ground = content.Layers.IndexOf("Ground");
var source = new CodeSceneSource().Add("Tanks", scene => pass = TankLevel.Build(scene, drops, templates, ground));
var engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-metaball-bench")), source);
content.InstallInto(engine);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(RenderSystem.DesignWidth, RenderSystem.DesignHeight, "MetaballBench");
Raylib.SetTargetFPS(0);
var renderer = new RaylibRenderer(content, engine.Log);
engine.Rendering.Backend = renderer;
renderer.KeepsPicture = keepPicture;
engine.LoadScene("Tanks");
int warmUp = TankLevel.FramesToPour(drops) + SettleFrames;
for (int i = 0; i < warmUp; i++) Step();
if (engine.LastSceneError is not null) throw new InvalidOperationException(engine.LastSceneError);

var on = new Totals();
var off = new Totals();
var targets = (RenderTargetsBase)engine.Rendering.Targets;
int madeWhileOn = 0;
for (int run = 0; run < Runs; run++)
{
    // The frame that switches the mode is not measured: it makes the background texture (and, after a
    // long pause, the pool's textures again).
    pass!.Enabled = true;
    Step();
    int made = targets.TemporariesCreated;
    Measure(on);
    madeWhileOn += targets.TemporariesCreated - made;
    if (run == 0 && shots is not null) Shoot(Path.Combine(shots, "bench-pass-on.png"));
    pass.Enabled = false;
    Step();
    Measure(off);
    if (run == 0 && shots is not null) Shoot(Path.Combine(shots, "bench-pass-off.png"));
}
pass!.Enabled = true;

// One more run with the pass on, each phase timed: every phase waits for the GPU, so these frames are not the
// measured ones above; they say where a frame's time goes.
var phases = new DrawPhaseTimings();
renderer.Timings = phases;
long phasePhysics = engine.Physics.Timings.Phase.Ticks;
for (int i = 0; i < framesPerRun; i++)
{
    Raylib.BeginDrawing();
    phases.BeginFrame();
    engine.RunFrame(Frame);
    phases.Mark("the frame after drawing");
    Raylib.EndDrawing();
    phases.Mark("the window's swap");
}
renderer.Timings = null;
double phasePhysicsMs = (engine.Physics.Timings.Phase.Ticks - phasePhysics) / (double)TimeSpan.TicksPerMillisecond / framesPerRun;

var spawners = new List<Vandrel_Spawner>();
engine.ActiveScene.GetComponentsInScene(spawners);
int asleep = 0, thrown = 0;
foreach (Vandrel_Spawner spawner in spawners)
    foreach (var e in spawner.WaterDropsObjects)
        if (e?.GetComponent<RigidBody>() is RigidBody rb && e.ActiveInHierarchy)
        {
            thrown++;
            if (rb.IsSleeping) asleep++;
        }

Console.WriteLine($"MetaballBench: {drops} drops of the shipped water in {TankLevel.Tanks} tanks, drawn by the shipped liquid view and foreground view,");
Console.WriteLine($"{RenderSystem.DesignWidth}x{RenderSystem.DesignHeight} window on a {Raylib.GetMonitorWidth(0)}x{Raylib.GetMonitorHeight(0)} display ({Rlgl.GetVersion()}); " +
    $"{thrown} drops out, {asleep} of them asleep");
Console.WriteLine($"frames measured per mode                {on.Frames} ({Runs} alternating runs of {framesPerRun}, after {warmUp} to pour and settle)");
Console.WriteLine("                                        pass on   | pass off");
Console.WriteLine($"frame, mean                             {on.Ms(on.FrameTicks),7:F3} ms | {off.Ms(off.FrameTicks),7:F3} ms");
Console.WriteLine($"  physics                               {on.Ms(on.PhysicsTicks),7:F3} ms | {off.Ms(off.PhysicsTicks),7:F3} ms");
Console.WriteLine($"  the rest of the engine's frame        {on.Ms(on.EngineTicks - on.PhysicsTicks),7:F3} ms | {off.Ms(off.EngineTicks - off.PhysicsTicks),7:F3} ms   (drawing included)");
Console.WriteLine($"  the window's swap                     {on.Ms(on.FrameTicks - on.EngineTicks),7:F3} ms | {off.Ms(off.FrameTicks - off.EngineTicks),7:F3} ms");
Console.WriteLine($"pass on, each phase timed ({framesPerRun} frames; each phase waits for the GPU):");
double phaseTotal = 0;
foreach (var (phase, ms) in phases.Means())
{
    phaseTotal += ms;
    Console.WriteLine($"  {phase,-60} {ms,7:F3} ms");
    if (phase == "the frame before drawing") Console.WriteLine($"    {"of which physics",-58} {phasePhysicsMs,7:F3} ms");
}
Console.WriteLine($"  {"all phases",-60} {phaseTotal,7:F3} ms");
Console.WriteLine($"pass cost per frame                     {on.Ms(on.FrameTicks) - off.Ms(off.FrameTicks):F3} ms");
Console.WriteLine($"allocated per frame                     {(double)on.Bytes / on.Frames,7:F1} B  | {(double)off.Bytes / off.Frames,7:F1} B");
Console.WriteLine($"pooled textures made in pass-on frames  {madeWhileOn}");
int errors = engine.Log.Lines.Count(l => l.Level == LogLevel.Error);
if (errors > 0) Console.WriteLine($"log errors: {errors}, first: {engine.Log.Lines.First(l => l.Level == LogLevel.Error).Text}");
double goal = on.Ms(on.FrameTicks);
Console.WriteLine(drops == GoalDrops
    ? $"goal drops-1000: {goal:F2} ms a frame with the pass on (goal <= {GoalMs} ms): {(goal <= GoalMs ? "met" : "missed")}"
    : $"goal drops-1000: not measured, this run had {drops} drops (goal <= {GoalMs} ms): missed");

engine.Rendering.Backend = null;
renderer.Dispose();
Raylib.CloseWindow();
return 0;

void Measure(Totals totals)
{
    for (int i = 0; i < framesPerRun; i++)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long physics = engine.Physics.Timings.Phase.Ticks;
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        engine.RunFrame(Frame);
        long engineDone = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long end = Stopwatch.GetTimestamp();
        totals.FrameTicks += end - start;
        totals.EngineTicks += engineDone - start;
        totals.PhysicsTicks += (long)((engine.Physics.Timings.Phase.Ticks - physics) * (Stopwatch.Frequency / (double)TimeSpan.TicksPerSecond));
        totals.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        totals.Frames++;
    }
}

// One more frame, written out as the window shows it.
void Shoot(string path)
{
    Raylib.BeginDrawing();
    engine.RunFrame(Frame);
    Rlgl.DrawRenderBatchActive();
    Image shown = Raylib.LoadImageFromScreen();
    Raylib.EndDrawing();
    bool written = Raylib.ExportImage(shown, path);
    Raylib.UnloadImage(shown);
    if (!written) throw new InvalidOperationException($"Could not write {path}.");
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

/// <summary>What one mode's measured frames added up to, in stopwatch ticks.</summary>
internal sealed class Totals
{
    public long FrameTicks, EngineTicks, PhysicsTicks, Bytes;
    public int Frames;

    public double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / Frames;
}
