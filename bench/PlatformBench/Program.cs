/*
 * Measures what the engine adds on top of the physics library by running one ball layout three
 * ways: through the engine's whole frame and in two bare worlds that differ in how triggers are
 * made. The scene callback fills the counters list, then all three simulations warm up together.
 * Baselines are taken after that, three Run objects add up time and bytes over the measured
 * frames, and the report divides those sums by the frame count.
 */
using System.Numerics;
using Sendero.Bench;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

// Physics cost through the engine's frame against the same bodies stepped in a bare Aether world.
// Prints figures only; nothing here is a pass or a fail.

const float Frame = 1f / 60f;
const int WarmUpFrames = 300;
// A missing, non-numeric, zero or negative argument falls back to 600, so the divisions by frames
// below never meet zero.
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
const int CountingBehaviours = 10;

var counters = new List<ContactCounter>();
var source = new CodeSceneSource().Add("Bench", scene =>
{
    foreach (var (centre, size) in BallBox.Walls())
    {
        Entity wall = scene.CreateEntity("Wall");
        wall.LocalPosition = centre;
        wall.AddComponent<BoxCollider>().Size = size;
    }
    // Layout seeds its own generator on every call, so this call and the ones in the bare worlds
    // return identical positions and velocities.
    var layout = BallBox.Layout();
    for (int i = 0; i < layout.Length; i++)
    {
        Entity ball = scene.CreateEntity("Ball" + i);
        ball.LocalPosition = layout[i].Position;
        var body = ball.AddComponent<RigidBody>();
        body.Velocity = layout[i].Velocity;
        ball.AddComponent<CircleCollider>().Radius = BallBox.SolidRadius;
        // The second circle on the same ball is the wider one, 0.2 against 0.12, so triggers can
        // touch while the solid circles are still apart.
        var sensor = ball.AddComponent<CircleCollider>();
        sensor.Radius = BallBox.TriggerRadius;
        sensor.IsTrigger = true;
        // 500 / 10 = 50 picks balls 0, 50 and so on to 450, ten in all. Keep the count a divisor
        // of Balls: 7 would give a stride of 71 and eight counters.
        if (i % (BallBox.Balls / CountingBehaviours) == 0) counters.Add(ball.AddComponent<ContactCounter>());
    }
});

string tmp = Path.Combine(Path.GetTempPath(), "sendero-bench");
var engine = new Engine(AppServices.ForTests(tmp), source);
engine.LoadScene("Bench");
// The same bodies in two bare worlds: one with Aether's sensors, one with triggers as switched-off
// contacts, the way the adapter makes them. Each takes the same warm-up, then the three take turns frame
// by frame, so a busy spell on the machine falls on all of them alike.
var bare = new BareWorld(useSensors: false);
var bareSensors = new BareWorld(useSensors: true);
// 300 frames of 1/60 s let the balls fall and collide for five simulated seconds before anything
// is timed.
for (int i = 0; i < WarmUpFrames; i++)
{
    engine.RunFrame(Frame);
    bare.Step(Frame);
    bareSensors.Step(Frame);
}

// The step count runs on from the warm-up, so it is remembered and subtracted later, while the
// timings are cleared; both must happen after the warm-up and before the first measured frame.
long stepsBefore = engine.Physics.StepCount;
engine.Physics.Timings.Clear();
var engineRun = new Run(() => engine.RunFrame(Frame));
var bareRun = new Run(() => bare.Step(Frame));
var sensorRun = new Run(() => bareSensors.Step(Frame));
for (int i = 0; i < frames; i++)
{
    engineRun.Frame(measure: true);
    bareRun.Frame(measure: true);
    sensorRun.Frame(measure: true);
}
long steps = engine.Physics.StepCount - stepsBefore;
// Each bare world steps exactly once per frame, so the comparison holds only if the engine did
// too; otherwise the per-frame figures cover different amounts of simulation.
if (steps != frames) Console.WriteLine($"warning: the engine took {steps} steps in {frames} frames");
double engineMs = engineRun.MsPerFrame, bareMs = bareRun.MsPerFrame, bareSensorMs = sensorRun.MsPerFrame;
// Run reads the current thread's allocation counter, so bytes allocated on other threads are not
// in this sum.
long allocated = engineRun.Bytes;

// Nothing here resets the counters after the warm-up, so these totals span the warm-up frames as
// well as the measured ones.
long begins = 0, persists = 0, ends = 0;
foreach (var c in counters) { begins += c.Begins; persists += c.Persists; ends += c.Ends; }

Console.WriteLine($"PlatformBench: {BallBox.Balls} dynamic balls (solid circle + trigger circle) in a walled box, {CountingBehaviours} counting behaviours");
Console.WriteLine($"frames measured                      {frames} (after {WarmUpFrames} warm-up), physics steps {steps}, taking turns frame by frame");
Console.WriteLine($"engine RunFrame, mean                {engineMs:F3} ms   ({engine.Physics.ContactCount} Aether contacts at the end)");
Console.WriteLine($"bare Aether, triggers switched off   {bareMs:F3} ms   ({bare.ContactCount} contacts)");
Console.WriteLine($"bare Aether, triggers as sensors     {bareSensorMs:F3} ms   ({bareSensors.ContactCount} contacts)");
// Above 1 the engine is slower: 0.6 ms against 0.4 ms prints 1.50.
Console.WriteLine($"ratio engine / bare (switched off)   {engineMs / bareMs:F2}");
Console.WriteLine($"ratio engine / bare (sensors)        {engineMs / bareSensorMs:F2}");
Console.WriteLine($"allocated per frame, engine          {(double)allocated / frames:F1} bytes ({allocated} over {frames} frames)");
Console.WriteLine($"allocated per step, bare switched off {(double)bareRun.Bytes / frames:F1} bytes");
Console.WriteLine($"allocated per step, bare sensors     {(double)sensorRun.Bytes / frames:F1} bytes");
PhysicsTimings t = engine.Physics.Timings;
Console.WriteLine($"physics phase, mean                  {t.Phase.TotalMilliseconds / frames:F3} ms: push {t.Push.TotalMilliseconds / frames:F3}, prepare {t.Prepare.TotalMilliseconds / frames:F3}, " +
    $"Aether step {t.Step.TotalMilliseconds / frames:F3}, write-back {t.Finish.TotalMilliseconds / frames:F3}, trigger contacts {t.Contacts.TotalMilliseconds / frames:F3}");
double ownMs = (t.Phase - t.Step).TotalMilliseconds / frames;
Console.WriteLine($"adapter's own work in the phase      {ownMs:F3} ms ({100 * ownMs / (t.Step.TotalMilliseconds / frames):F1} % of Aether's step)");
// The engine's bytes cover its whole frame, so this remainder includes allocations outside physics
// too.
Console.WriteLine($"allocated per frame, ours            {(double)(allocated - t.AetherStepBytes) / frames:F1} bytes (the rest is inside Aether's step)");
Console.WriteLine($"trigger pairs touching now           {engine.Physics.TriggerContactCount}");
Console.WriteLine($"reports to counting behaviours: {begins} begins, {persists} persists, {ends} ends");
if (engine.Log.Lines.Count > 0) Console.WriteLine($"log lines: {engine.Log.Lines.Count}, first: {engine.Log.Lines[0].Text}");
