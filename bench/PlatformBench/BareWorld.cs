using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sendero.Bench;

/// <summary>The benchmark's bodies in an Aether world with nothing of ours around it, triggers either as
/// Aether's sensors or as contacts switched off before the solve (the way the adapter makes them).</summary>
internal sealed class BareWorld
{
    private static readonly object TriggerTag = new();
    private static readonly PreSolveDelegate SwitchOff = (Contact c, ref Manifold _) =>
    {
        if (c.FixtureA.Tag == TriggerTag || c.FixtureB.Tag == TriggerTag) c.Enabled = false;
    };

    private readonly World _world = new(new AVector2(0f, -9.81f));

    public BareWorld(bool useSensors)
    {
        if (!useSensors) _world.ContactManager.PreSolve = SwitchOff;
        foreach (var (centre, size) in BallBox.Walls())
            _world.CreateRectangle(size.X, size.Y, 1f, new AVector2(centre.X, centre.Y), 0f, BodyType.Static).FixtureList[0].Friction = 0.4f;
        foreach (var (position, velocity) in BallBox.Layout())
        {
            var body = _world.CreateBody(new AVector2(position.X, position.Y), 0f, BodyType.Dynamic);
            body.LinearVelocity = new AVector2(velocity.X, velocity.Y);
            body.CreateCircle(BallBox.SolidRadius, 1f).Friction = 0.4f;
            var trigger = body.CreateCircle(BallBox.TriggerRadius, 1f);
            trigger.Friction = 0.4f;
            if (useSensors) trigger.IsSensor = true;
            else trigger.Tag = TriggerTag;
        }
    }

    public int ContactCount => _world.ContactCount;

    public void Step(float dt) => _world.Step(dt);
}
