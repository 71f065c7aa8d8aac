using Sendero.Bench;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

// Steady liquid play through the engine's frame (physics and every behaviour of the shipped drops and
// spawner) against the same bodies stepped in a bare Aether world. Prints figures only; nothing here is a
// pass or a fail.

const float Frame = 1f / 60f;
const int SettleFrames = 360;
const int BareWarmUpFrames = 120;
// The runs take turns in blocks, so a busy spell on the machine falls on all of them alike.
const int BlockFrames = 50;
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
frames = (frames + BlockFrames - 1) / BlockFrames * BlockFrames;
int[] poolSizes = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : new[] { 150, 300, 600 };

var contentLog = new Log();
GameContent content = GameContent.Load(ScenesFolder(), contentLog);
JsonSceneSource templates = content.CreateSceneSource(contentLog, typeof(MetaballParticleClass).Assembly);

Console.WriteLine($"LiquidBench: the shipped water (templates/liquid/WaterDrop thrown by templates/liquid/Spawner) poured into");
Console.WriteLine($"a basin with ledges, a kinematic platform and 5 trigger areas; {frames} frames measured once the pool is out and");
Console.WriteLine($"has settled ({SettleFrames} frames), one fixed step of 1/60 s a frame; times are means per frame. \"bare\" steps the same");
Console.WriteLine("bodies in a bare Aether world with the same sweep settings as the engine's bodies; \"bare swept\" lets Aether sweep every body.");
Console.WriteLine();
Console.WriteLine("drops | RunFrame ms | physics ms | bare ms | frame/bare | physics/bare | bare swept ms | engine B/frame | in Aether B/frame | ours B/frame | bare B/frame | bare swept B/frame | contacts engine/bare");
var breakdowns = new List<string>();
foreach (int drops in poolSizes)
{
    var source = new CodeSceneSource().Add("Liquid", scene => LiquidLevel.Build(scene, drops, templates, content.Layers));
    var engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-bench")), source);
    content.InstallInto(engine);
    engine.LoadScene("Liquid");
    int warmUp = LiquidLevel.FramesToPour(drops) + SettleFrames;
    for (int i = 0; i < warmUp; i++) engine.RunFrame(Frame);
    if (engine.LastSceneError is not null) throw new InvalidOperationException(engine.LastSceneError);

    // Copied now that every drop is out; both copies run a while before they are measured.
    var bare = new BareMirror(engine, sameSweeps: true);
    var swept = new BareMirror(engine, sameSweeps: false);
    for (int i = 0; i < BareWarmUpFrames; i++)
    {
        engine.RunFrame(Frame);
        bare.Frame(Frame);
        swept.Frame(Frame);
    }

    var counters = new List<TriggerCounter>();
    engine.ActiveScene.GetComponentsInScene(counters);
    long reportsBefore = Reports(counters);
    long stepsBefore = engine.Physics.StepCount;
    engine.Physics.Timings.Clear();
    var engineRun = new Run(() => engine.RunFrame(Frame));
    var bareRun = new Run(() => bare.Frame(Frame));
    var sweptRun = new Run(() => swept.Frame(Frame));
    for (int done = 0; done < frames; done += BlockFrames)
    {
        engineRun.Block(BlockFrames);
        bareRun.Block(BlockFrames);
        sweptRun.Block(BlockFrames);
    }
    long steps = engine.Physics.StepCount - stepsBefore;
    if (steps != frames) Console.WriteLine($"warning: the engine took {steps} steps in {frames} frames");

    double engineMs = engineRun.Ms / frames, bareMs = bareRun.Ms / frames, sweptMs = sweptRun.Ms / frames;
    PhysicsTimings t = engine.Physics.Timings;
    double physicsMs = t.Phase.TotalMilliseconds / frames;
    Console.WriteLine($"{drops,5} | {engineMs,11:F3} | {physicsMs,10:F3} | {bareMs,7:F3} | {engineMs / bareMs,10:F3} | {physicsMs / bareMs,12:F3} | {sweptMs,13:F3} | " +
        $"{(double)engineRun.Bytes / frames,14:F1} | {(double)t.AetherStepBytes / frames,17:F1} | {(double)(engineRun.Bytes - t.AetherStepBytes) / frames,12:F1} | " +
        $"{(double)bareRun.Bytes / frames,12:F1} | {(double)sweptRun.Bytes / frames,18:F1} | {engine.Physics.ContactCount} / {bare.ContactCount}");
    breakdowns.Add($"{drops,5} | push {PerFrame(t.Push):F3}, prepare {PerFrame(t.Prepare):F3}, Aether step {PerFrame(t.Step):F3}, " +
        $"write-back {PerFrame(t.Finish):F3}, trigger contacts {PerFrame(t.Contacts):F3}, rest of the frame {engineMs - physicsMs:F3} ms; " +
        $"{engine.Physics.TriggerContactCount} trigger pairs now, {Reports(counters) - reportsBefore} reports to the areas");
    if (engine.Log.Lines.Count > 0) breakdowns.Add($"      log lines: {engine.Log.Lines.Count}, first: {engine.Log.Lines[0].Text}");
}
Console.WriteLine();
Console.WriteLine("physics phase by stage, ms per frame:");
foreach (string line in breakdowns) Console.WriteLine(line);
if (contentLog.Lines.Count > 0) Console.WriteLine($"content log lines: {contentLog.Lines.Count}, first: {contentLog.Lines[0].Text}");

double PerFrame(TimeSpan span) => span.TotalMilliseconds / frames;

static long Reports(List<TriggerCounter> counters)
{
    long sum = 0;
    foreach (TriggerCounter c in counters) sum += c.Begins + c.Persists + c.Ends;
    return sum;
}

static string ScenesFolder()
{
    for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Sendero.sln"))) return Path.Combine(d.FullName, "scenes");
    throw new InvalidOperationException("No Sendero.sln above " + AppContext.BaseDirectory);
}
