/*
 * Times three liquid pours side by side for each pool size: the engine's own frame, a bare mirror
 * that copies the engine's sweep and sleep decisions, and a bare world left to Aether's rules.
 * Each size gets a fresh engine, which runs one frame before the two bare worlds are built from
 * it. All three then advance in lockstep through an unmeasured warm-up and the measured frames,
 * while the mirror's drops are compared with the engine's. Table rows print as each size finishes;
 * stage breakdowns and the two goal verdicts wait until the end.
 */
using Sendero.Bench;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Vandrel;

// Steady liquid play through the engine's frame (physics and every behaviour of the shipped drops and spawner)
// against the same pour in a bare Aether world, frame for frame. Prints figures, then one line per goal.
//   LiquidBench [frames measured, default 600] [pool sizes, default 150,300,600]

const float Frame = 1f / 60f;
const int SettleFrames = 360;
const int GoalDrops = 600;
// Upper limit for engine time over mirror time: with the mirror at 2.000 ms a frame, the engine
// may take up to 2.100 ms.
const double FrameGoal = 1.05;
// A missing, non-numeric, zero or negative first argument falls back to 600 frames, so the
// divisions by frames below never meet zero.
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
// A list without 600 still prints its rows, but both goals then report not measured and missed,
// because only that size sets them.
int[] poolSizes = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : new[] { 150, 300, GoalDrops };

var contentLog = new Log();
GameContent content = GameContent.Load(ScenesFolder(), contentLog);
JsonSceneSource templates = content.CreateSceneSource(contentLog, typeof(MetaballParticleClass).Assembly);

Console.WriteLine("LiquidBench: the shipped water (templates/liquid/WaterDrop thrown by templates/liquid/Spawner) poured into a basin");
Console.WriteLine($"with ledges, a kinematic platform shuttling through the pool and 5 trigger areas; {frames} frames measured once the pool");
Console.WriteLine($"is out and has settled ({SettleFrames} frames), one fixed step of 1/60 s a frame; figures are means per frame.");
Console.WriteLine("\"bare\" is the same pour in a bare Aether world, made by the same calls in the same order at the same frames, leaving");
Console.WriteLine("out of the sweeps and putting to sleep the bodies the engine did; \"Aether alone\" is that pour with Aether's own sweeps");
Console.WriteLine("and sleeping. The three take turns frame by frame, so a busy spell on the machine falls on all of them alike.");
Console.WriteLine();
Console.WriteLine("drops | engine ms | bare ms | engine/bare | Aether alone ms | engine B/frame | in Aether B/frame | bare B/frame | Aether alone B/frame | contacts engine/bare | bare follows the engine");
var breakdowns = new List<string>();
// NaN stands for not measured, and the closing lines test for it before comparing with a goal.
double goalRatio = double.NaN, goalBytes = double.NaN;
foreach (int drops in poolSizes)
{
    var source = new CodeSceneSource().Add("Liquid", scene => LiquidLevel.Build(scene, drops, templates, content.Layers));
    var engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-bench")), source);
    content.InstallInto(engine);
    engine.LoadScene("Liquid");
    // Must run before the bare worlds are made: their constructor reads the pool the spawner
    // builds in this frame, and replays the same first frame itself.
    engine.RunFrame(Frame);
    if (engine.LastSceneError is not null) throw new InvalidOperationException(engine.LastSceneError);
    var bare = new BarePour(engine, mirror: true, Frame);
    var alone = new BarePour(engine, mirror: false, Frame);

    var counters = new List<TriggerCounter>();
    engine.ActiveScene.GetComponentsInScene(counters);
    var engineRun = new Run(() => engine.RunFrame(Frame));
    var bareRun = new Run(() => bare.Frame(Frame));
    var aloneRun = new Run(() => alone.Frame(Frame));
    // For 600 drops this is 601 frames to pour plus 360 to settle, so frames 1 to 961 go
    // unmeasured and measuring starts at 962.
    int warmUp = LiquidLevel.FramesToPour(drops) + SettleFrames;
    long reportsBefore = 0, stepsBefore = 0, aetherBytesBefore = 0;
    float largestPosition = 0f, largestVelocity = 0f;
    int firstDifferentFrame = -1;
    long swept = 0;
    for (int frame = 1; frame <= warmUp + frames; frame++)
    {
        bool measure = frame > warmUp;
        // Baselines are taken just before the first measured frame, so later subtractions leave
        // out the warm-up. The byte baseline is read after Clear, which keeps the difference right
        // whatever Clear does to that counter.
        if (frame == warmUp + 1)
        {
            reportsBefore = Reports(counters);
            stepsBefore = engine.Physics.StepCount;
            engine.Physics.Timings.Clear();
            aetherBytesBefore = engine.Physics.Timings.AetherStepBytes;
        }
        engineRun.Frame(measure);
        // The order matters: the mirror's step uses these flags to choose which contacts to leave
        // out, so they must come from the engine step just taken. Reading them here keeps the cost
        // out of the mirror's timed delegate.
        bare.ReadEngineSweeps();
        bareRun.Frame(measure);
        aloneRun.Frame(measure);

        (float position, float velocity) = bare.LargestDifference();
        // There is no tolerance, and warm-up frames count too: any nonzero gap marks the mirror as
        // diverged, and the first such frame is kept.
        if ((position > 0f || velocity > 0f) && firstDifferentFrame < 0) firstDifferentFrame = frame;
        largestPosition = MathF.Max(largestPosition, position);
        largestVelocity = MathF.Max(largestVelocity, velocity);
        if (measure) swept += SweptDrops(engine);
    }
    if (engine.LastSceneError is not null) throw new InvalidOperationException(engine.LastSceneError);
    // The per-frame figures divide by frames, so they are per-step figures only while the engine
    // takes one step a frame; a mismatch warns but does not stop the run.
    long steps = engine.Physics.StepCount - stepsBefore;
    if (steps != frames) Console.WriteLine($"warning: the engine took {steps} steps in {frames} frames");

    double ratio = engineRun.MsPerFrame / bareRun.MsPerFrame;
    PhysicsTimings t = engine.Physics.Timings;
    string follows = firstDifferentFrame < 0 ? "exactly"
        : $"no: apart from frame {firstDifferentFrame}, by up to {largestPosition:G3} m, {largestVelocity:G3} m/s";
    Console.WriteLine($"{drops,5} | {engineRun.MsPerFrame,9:F3} | {bareRun.MsPerFrame,7:F3} | {ratio,11:F3} | {aloneRun.MsPerFrame,15:F3} | " +
        $"{engineRun.BytesPerFrame,14:F1} | {(double)(t.AetherStepBytes - aetherBytesBefore) / frames,17:F1} | {bareRun.BytesPerFrame,12:F1} | " +
        $"{aloneRun.BytesPerFrame,20:F1} | {engine.Physics.ContactCount,9} / {bare.ContactCount,-8} | {follows}");
    breakdowns.Add($"{drops,5} | push {PerFrame(t.Push):F3}, prepare {PerFrame(t.Prepare):F3}, Aether step {PerFrame(t.Step):F3} (choosing its sweeps {PerFrame(t.SweepChoice):F3}), " +
        $"write-back and sleep {PerFrame(t.Finish):F3}, trigger contacts {PerFrame(t.Contacts):F3}, rest of the frame {engineRun.MsPerFrame - PerFrame(t.Phase):F3} ms; " +
        $"{(double)swept / frames:F1} drops swept a step, {AsleepDrops(engine)} of {drops} asleep at the end; " +
        $"{engine.Physics.TriggerContactCount} trigger pairs now, {Reports(counters) - reportsBefore} reports to the areas");
    if (engine.Log.Lines.Count > 0) breakdowns.Add($"      log lines: {engine.Log.Lines.Count}, first: {engine.Log.Lines[0].Text}");
    if (drops == GoalDrops)
    {
        // A diverged mirror voids the time goal only; the byte goal looks at the engine alone and
        // is still recorded.
        goalRatio = firstDifferentFrame < 0 ? ratio : double.NaN;
        goalBytes = engineRun.BytesPerFrame;
    }
}
Console.WriteLine();
Console.WriteLine("the engine's frame by stage, ms per frame:");
foreach (string line in breakdowns) Console.WriteLine(line);
if (contentLog.Lines.Count > 0) Console.WriteLine($"content log lines: {contentLog.Lines.Count}, first: {contentLog.Lines[0].Text}");
Console.WriteLine();
// The ratio only counts when the bare world followed the engine's to the bit: otherwise it was not like for like.
Console.WriteLine(double.IsNaN(goalRatio)
    ? $"goal liquid-frame: not measured at {GoalDrops} drops (the bare world must follow the engine's exactly) (goal <= {FrameGoal:F2}): missed"
    : $"goal liquid-frame: {goalRatio:F3} x the bare step at {GoalDrops} drops (goal <= {FrameGoal:F2}): {(goalRatio <= FrameGoal ? "met" : "missed")}");
Console.WriteLine(double.IsNaN(goalBytes)
    ? $"goal liquid-bytes: not measured at {GoalDrops} drops (goal 0 B): missed"
    : $"goal liquid-bytes: {goalBytes:F1} B a steady frame at {GoalDrops} drops (goal 0 B): {(goalBytes == 0 ? "met" : "missed")}");

double PerFrame(TimeSpan span) => span.TotalMilliseconds / frames;

// The counters run from the start of the scene, so callers subtract two readings to get the
// reports of a span.
static long Reports(List<TriggerCounter> counters)
{
    long sum = 0;
    foreach (TriggerCounter c in counters) sum += c.Begins + c.Persists + c.Ends;
    return sum;
}

static int SweptDrops(Engine engine) => CountDrops(engine, rb => rb.SweptInLastStep);

static int AsleepDrops(Engine engine) => CountDrops(engine, rb => rb.IsSleeping);

// Empty pool slots and entities without a RigidBody are skipped, not counted.
static int CountDrops(Engine engine, Func<RigidBody, bool> which)
{
    int count = 0;
    foreach (var e in engine.ActiveScene.FindComponent<Vandrel_Spawner>()!.WaterDropsObjects)
        if (e?.GetComponent<RigidBody>() is RigidBody rb && which(rb)) count++;
    return count;
}

static string ScenesFolder()
{
    // Climbs from the program's folder towards the root, and the nearest folder holding the
    // solution file wins, so the bench works from any build output folder beneath it.
    for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Sendero.sln"))) return Path.Combine(d.FullName, "scenes");
    throw new InvalidOperationException("No Sendero.sln above " + AppContext.BaseDirectory);
}
