using System.Diagnostics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sendero.Bench;

/// <summary>The benchmark's bodies in an Aether world with nothing of ours around it.</summary>
internal static class BareWorld
{
    private static readonly object TriggerTag = new();
    private static readonly PreSolveDelegate SwitchOff = (Contact c, ref Manifold _) =>
    {
        if (c.FixtureA.Tag == TriggerTag || c.FixtureB.Tag == TriggerTag) c.Enabled = false;
    };

    /// <summary>Mean milliseconds and total bytes allocated over the measured steps, and the contact count at the end.</summary>
    public static (double MeanMs, long Bytes, int Contacts) Measure(bool useSensors, int warmUpSteps, long steps, float dt)
    {
        var world = new World(new AVector2(0f, -9.81f));
        if (!useSensors) world.ContactManager.PreSolve = SwitchOff;
        foreach (var (centre, size) in BallBox.Walls())
            world.CreateRectangle(size.X, size.Y, 1f, new AVector2(centre.X, centre.Y), 0f, BodyType.Static).FixtureList[0].Friction = 0.4f;
        foreach (var (position, velocity) in BallBox.Layout())
        {
            var body = world.CreateBody(new AVector2(position.X, position.Y), 0f, BodyType.Dynamic);
            body.LinearVelocity = new AVector2(velocity.X, velocity.Y);
            body.CreateCircle(BallBox.SolidRadius, 1f).Friction = 0.4f;
            var trigger = body.CreateCircle(BallBox.TriggerRadius, 1f);
            trigger.Friction = 0.4f;
            if (useSensors) trigger.IsSensor = true;
            else trigger.Tag = TriggerTag;
        }
        for (int i = 0; i < warmUpSteps; i++) world.Step(dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < steps; i++) world.Step(dt);
        clock.Stop();
        return (clock.Elapsed.TotalMilliseconds / steps, GC.GetAllocatedBytesForCurrentThread() - before, world.ContactCount);
    }
}
