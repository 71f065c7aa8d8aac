using System.Diagnostics;
using Sendero.Bench;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

// Steady liquid play through the engine's frame against the same bodies stepped in a bare Aether world.
// Prints figures only; nothing here is a pass or a fail.

const float Frame = 1f / 60f;
const int WarmUpFrames = 480;
// The two runs take turns in blocks, so a busy spell on the machine falls on both alike.
const int BlockFrames = 50;
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
frames = (frames + BlockFrames - 1) / BlockFrames * BlockFrames;
int[] poolSizes = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : new[] { 150, 300, 600 };

var layers = new LayerTable();
layers.SetName(LiquidLevel.GroundLayer, "Ground");
layers.SetName(LiquidLevel.LiquidLayer, "Liquid");

Console.WriteLine($"LiquidBench: drops poured into a basin with ledges, a kinematic platform and 5 trigger areas;");
Console.WriteLine($"{frames} frames measured after {WarmUpFrames} warm-up, one fixed step of 1/60 s a frame; times are means per frame.");
Console.WriteLine();
Console.WriteLine("drops | RunFrame ms | physics ms | bare ms | frame/bare | physics/bare | engine B/frame | in Aether B/frame | ours B/frame | bare B/frame | contacts engine/bare");
var breakdowns = new List<string>();
foreach (int drops in poolSizes)
{
    var source = new CodeSceneSource().Add("Liquid", scene => LiquidLevel.Build(scene, drops));
    var engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-bench")), source);
    engine.Physics.Layers = layers;
    engine.LoadScene("Liquid");
    engine.RunFrame(0f); // builds the scene; no time passes, so nothing steps
    var bare = new BareMirror(engine);

    for (int i = 0; i < WarmUpFrames; i++)
    {
        engine.RunFrame(Frame);
        bare.Frame(Frame);
    }

    var counters = new List<TriggerCounter>();
    engine.ActiveScene.GetComponentsInScene(counters);
    long reportsBefore = Reports(counters);
    long stepsBefore = engine.Physics.StepCount;
    engine.Physics.Timings.Clear();
    long engineTicks = 0, bareTicks = 0, engineBytes = 0, bareBytes = 0;
    for (int done = 0; done < frames; done += BlockFrames)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < BlockFrames; i++) engine.RunFrame(Frame);
        engineTicks += Stopwatch.GetTimestamp() - start;
        engineBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;

        bytes = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < BlockFrames; i++) bare.Frame(Frame);
        bareTicks += Stopwatch.GetTimestamp() - start;
        bareBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }
    long steps = engine.Physics.StepCount - stepsBefore;
    if (steps != frames) Console.WriteLine($"warning: the engine took {steps} steps in {frames} frames");

    double engineMs = Ms(engineTicks) / frames, bareMs = Ms(bareTicks) / frames;
    PhysicsTimings t = engine.Physics.Timings;
    double physicsMs = t.Phase.TotalMilliseconds / frames;
    Console.WriteLine($"{drops,5} | {engineMs,11:F3} | {physicsMs,10:F3} | {bareMs,7:F3} | {engineMs / bareMs,10:F3} | {physicsMs / bareMs,12:F3} | " +
        $"{(double)engineBytes / frames,14:F1} | {(double)t.AetherStepBytes / frames,17:F1} | {(double)(engineBytes - t.AetherStepBytes) / frames,12:F1} | " +
        $"{(double)bareBytes / frames,12:F1} | {engine.Physics.ContactCount} / {bare.ContactCount}");
    breakdowns.Add($"{drops,5} | push {PerFrame(t.Push):F3}, prepare {PerFrame(t.Prepare):F3}, Aether step {PerFrame(t.Step):F3}, " +
        $"write-back {PerFrame(t.Finish):F3}, trigger contacts {PerFrame(t.Contacts):F3}, rest of the frame {engineMs - physicsMs:F3} ms; " +
        $"{engine.Physics.TriggerContactCount} trigger pairs now, {Reports(counters) - reportsBefore} reports to the areas");
    if (engine.Log.Lines.Count > 0) breakdowns.Add($"      log lines: {engine.Log.Lines.Count}, first: {engine.Log.Lines[0].Text}");
}
Console.WriteLine();
Console.WriteLine("physics phase by stage, ms per frame:");
foreach (string line in breakdowns) Console.WriteLine(line);

double PerFrame(TimeSpan span) => span.TotalMilliseconds / frames;

static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

static long Reports(List<TriggerCounter> counters)
{
    long sum = 0;
    foreach (TriggerCounter c in counters) sum += c.Begins + c.Persists + c.Ends;
    return sum;
}
