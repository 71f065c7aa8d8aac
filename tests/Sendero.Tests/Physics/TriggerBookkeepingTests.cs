using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Physics;

/// <summary>
/// Trigger pairs are made from Aether's begin reports and kept by the contact that made them, not by walking
/// every contact: these are the ways a pair could be missed, doubled or dropped by that bookkeeping.
/// </summary>
public class TriggerBookkeepingTests
{
    public enum Appearance { AddCollider, EnableCollider, ActivateEntity }

    [Theory]
    [InlineData(Appearance.AddCollider)]
    [InlineData(Appearance.EnableCollider)]
    [InlineData(Appearance.ActivateEntity)]
    public void ATriggerThatAppearsOnTopOfABodyBeginsAtTheNextStep(Appearance appearance)
    {
        Entity zone = null!;
        ContactLog visitor = null!;
        var engine = PhysicsScene.Load(s =>
        {
            zone = s.Entity("Zone", 0f, 0f);
            if (appearance != Appearance.AddCollider) zone.Box(2f, 2f, trigger: true);
            Entity v = s.Entity("Visitor", 0.3f, 0f);
            v.Body(BodyKind.Dynamic);
            v.Circle(0.25f);
            visitor = v.Log();
        });
        engine.RunFrame(0f);
        if (appearance == Appearance.EnableCollider) zone.GetComponent<Collider>()!.Enabled = false;
        if (appearance == Appearance.ActivateEntity) zone.SetActive(false);
        engine.Run(3);
        Assert.Empty(visitor.Events);

        switch (appearance)
        {
            case Appearance.AddCollider: zone.Box(2f, 2f, trigger: true); break;
            case Appearance.EnableCollider: zone.GetComponent<Collider>()!.Enabled = true; break;
            case Appearance.ActivateEntity: zone.SetActive(true); break;
        }
        engine.Run(4);

        Assert.Equal(new[] { "begin Zone", "persist Zone", "persist Zone", "persist Zone" }, visitor.Events);
    }

    // A solid contact that already touches when one side becomes a trigger began before there was a trigger in
    // it; the pair must still begin, and end once the ball has fallen through what is no longer solid. The
    // ball has been resting long enough to sleep, and must wake to fall.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASolidContactWhoseSideBecomesATriggerBeginsThenEndsWhenTheyPart(bool floorBecomesTrigger)
    {
        Entity floor = null!, ball = null!;
        ContactLog ballLog = null!, floorLog = null!;
        var engine = PhysicsScene.Load(s =>
        {
            floor = s.Entity("Floor", 0f, 0f);
            floor.Box(4f, 0.5f);
            floorLog = floor.Log();
            ball = s.Entity("Ball", 0f, 0.5f);
            ball.Body(BodyKind.Dynamic, gravityScale: 1f);
            ball.Circle(0.25f);
            ballLog = ball.Log();
        });
        engine.Run(60);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.Empty(ballLog.Events);

        (floorBecomesTrigger ? floor : ball).GetComponent<Collider>()!.IsTrigger = true;
        engine.Run(60);

        Assert.True(ball.Position.Y < -0.5f, $"the ball should have fallen through, it is at {ball.Position.Y}");
        Assert.Equal(new[] { "begin Floor", "persist* Floor", "end Floor" }, ballLog.Folded());
        Assert.Equal(new[] { "begin Ball", "persist* Ball", "end Ball" }, floorLog.Folded());
    }

    public enum TriggerOff { DisableIt, MakeItSolid }

    // The hero is held in place, his solid circle resting in the floor and his sensor reaching the floor
    // (solid) and a coin (a trigger). Switching the sensor off ends both its pairs; making it solid ends only
    // the one with the solid floor. The resting solid circle never reports.
    [Theory]
    [InlineData(TriggerOff.DisableIt)]
    [InlineData(TriggerOff.MakeItSolid)]
    public void ABodysOnlyTriggerSwitchedOffEndsWhatOnlyItMade(TriggerOff how)
    {
        CircleCollider sensor = null!;
        ContactLog hero = null!, coin = null!;
        var engine = PhysicsScene.Load(s =>
        {
            s.Entity("Floor", 0f, 0f).Box(6f, 0.5f);
            Entity h = s.Entity("Hero", 0f, 0.45f);
            h.Body(BodyKind.Dynamic, gravityScale: 1f).Constraints = BodyConstraints.FreezePosition | BodyConstraints.FreezeRotation;
            h.Circle(0.25f);
            sensor = h.Circle(0.6f, trigger: true);
            hero = h.Log();
            Entity c = s.Entity("Coin", 0.6f, 0.45f);
            c.Box(0.2f, 0.2f, trigger: true);
            coin = c.Log();
        });
        engine.Run(30);
        Assert.Equal(1, hero.Events.Count(e => e == "begin Floor"));
        Assert.Equal(29, hero.Events.Count(e => e == "persist Floor"));
        Assert.Equal(29, hero.Events.Count(e => e == "persist Coin"));
        Assert.Equal(new[] { "begin Hero", "persist* Hero" }, coin.Folded());
        hero.Events.Clear();
        coin.Events.Clear();

        if (how == TriggerOff.DisableIt) sensor.Enabled = false;
        else sensor.IsTrigger = false;
        engine.Run(30);

        // Pairs that began in the same step end in the same step, in no promised order.
        if (how == TriggerOff.DisableIt)
        {
            Assert.Equal(new[] { "end Coin", "end Floor" }, hero.Events.Order(StringComparer.Ordinal));
            Assert.Equal(new[] { "end Hero" }, coin.Events);
        }
        else
        {
            Assert.Equal(new[] { "end Floor" }, hero.Events.Where(e => e != "persist Coin"));
            Assert.Equal(30, hero.Count("persist"));
            Assert.Equal(new[] { "persist* Hero" }, coin.Folded());
        }
    }

    [Fact]
    public void ADropEnteringTwoTriggersInOneStepBeginsBothThenPersistsInBoth()
    {
        ContactLog drop = null!, left = null!, right = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity l = s.Entity("Left", -0.3f, 0f);
            l.Box(1f, 1f, trigger: true);
            left = l.Log();
            Entity r = s.Entity("Right", 0.3f, 0f);
            r.Box(1f, 1f, trigger: true);
            right = r.Log();
            Entity d = s.Entity("Drop", 0f, 2f);
            d.Body(BodyKind.Dynamic, velocity: new Vector2(0f, -6f));
            d.Circle(0.1f);
            drop = d.Log();
        });
        engine.Run(60);

        Assert.Equal(new[] { "begin Left", "begin Right" }, drop.Events.Take(2).OrderBy(e => e, StringComparer.Ordinal));
        Assert.Equal(new[] { "begin Drop", "persist* Drop", "end Drop" }, left.Folded());
        Assert.Equal(left.Events, right.Events);
        Assert.Equal(left.Count("persist") * 2, drop.Count("persist"));
    }

    // Both sides triggers: the pair is one pair, reported once a step to each side.
    [Theory]
    [InlineData("Dynamic", "none")]
    [InlineData("Dynamic", "Static")]
    [InlineData("Dynamic", "Kinematic")]
    [InlineData("Dynamic", "Dynamic")]
    [InlineData("Kinematic", "Kinematic")]
    public void TwoTriggersMeetingAreOnePair(string moverKind, string otherKind)
    {
        ContactLog mover = null!, other = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity m = s.Entity("Mover", -3f, 0f);
            m.Body(Enum.Parse<BodyKind>(moverKind), velocity: new Vector2(6f, 0f));
            m.Circle(0.5f, trigger: true);
            mover = m.Log();
            Entity o = s.Entity("Other", 0f, 0f);
            if (otherKind != "none") o.Body(Enum.Parse<BodyKind>(otherKind));
            o.Box(1f, 1f, trigger: true);
            other = o.Log();
        });
        engine.Run(60);

        Assert.Equal(new[] { "begin Other", "persist* Other", "end Other" }, mover.Folded());
        Assert.Equal(new[] { "begin Mover", "persist* Mover", "end Mover" }, other.Folded());
        // 0.1 m a step through 2 m of overlap.
        Assert.InRange(mover.Count("persist"), 15, 21);
        Assert.Equal(mover.Count("persist"), other.Count("persist"));
    }

    public enum Shape { Capsule, EdgeChain }

    // Aether keeps one contact per piece (a capsule's three, a chain's segments). The mover goes in and comes
    // back out, so the piece that touched last leaves first: the pair must neither end nor begin again while
    // another piece still touches.
    [Theory]
    [InlineData(Shape.Capsule, true)]
    [InlineData(Shape.Capsule, false)]
    [InlineData(Shape.EdgeChain, true)]
    [InlineData(Shape.EdgeChain, false)]
    public void AManyPiecedColliderKeepsOnePairWhileTheTouchingPieceChanges(Shape shape, bool movingSideIsTrigger)
    {
        ContactLog mover = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity m = s.Entity("Mover", -4f, 0f);
            m.Body(BodyKind.Dynamic, velocity: new Vector2(6f, 0f));
            Entity o = s.Entity("Other", 0f, 0f);
            if (shape == Shape.Capsule)
            {
                var capsule = m.AddComponent<CapsuleCollider>();
                capsule.Size = new Vector2(1.6f, 0.4f);
                capsule.Direction = CapsuleDirection.Horizontal;
                capsule.IsTrigger = movingSideIsTrigger;
                o.Box(1.5f, 0.3f, trigger: !movingSideIsTrigger);
            }
            else
            {
                m.Circle(0.2f, trigger: movingSideIsTrigger);
                var edge = o.AddComponent<EdgeCollider>();
                edge.Points.AddRange(new[] { new Vector2(-2f, 0.1f), new Vector2(-1f, -0.1f), new Vector2(0f, 0.1f), new Vector2(1f, -0.1f), new Vector2(2f, 0.1f) });
                edge.PointsChanged();
                edge.IsTrigger = !movingSideIsTrigger;
            }
            mover = m.Log();
        });
        engine.Run(40);
        Assert.Equal(new[] { "begin Other", "persist* Other" }, mover.Folded());
        mover.Entity.GetComponent<RigidBody>()!.Velocity = new Vector2(-6f, 0f);
        engine.Run(60);

        Assert.Equal(new[] { "begin Other", "persist* Other", "end Other" }, mover.Folded());
    }

    // Frames of three steps: a hook in the first step takes its collider out and puts it back. The new
    // contact touches in the second step while the end of the old pair is still queued; the pair must begin
    // again once that end has been reported.
    [Fact]
    public void AColliderTakenOutAndBackByAHookMidPhaseBeginsAgainAfterItsEnd()
    {
        ContactLog visitor = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity zone = s.Entity("Zone", 0f, 0f);
            zone.Box(2f, 2f, trigger: true);
            zone.AddComponent<BlinkOnFirstTouch>();
            Entity v = s.Entity("Visitor", 0f, 0f);
            v.Body(BodyKind.Dynamic);
            v.Circle(0.25f);
            visitor = v.Log();
        });
        engine.RunFrame(0f);
        for (int i = 0; i < 3; i++) engine.RunFrame(3 * PhysicsScene.Frame);

        Assert.Equal(new[] { "begin Zone", "end Zone", "begin Zone", "persist* Zone" }, visitor.Folded());
        Assert.Equal(3 * 3 - 1, visitor.Events.Count);
    }

    private sealed class BlinkOnFirstTouch : Behaviour
    {
        private bool _done;

        protected internal override void OnTriggerBegin(Collider other)
        {
            if (_done) return;
            _done = true;
            var collider = Entity.GetComponent<Collider>()!;
            collider.Enabled = false;
            collider.Enabled = true;
        }
    }

    // A fixed trigger and a body that changes between dynamic (Aether's contact) and kinematic (the adapter's
    // own overlap test): the pair carries on across the change.
    [Theory]
    [InlineData(BodyKind.Dynamic, BodyKind.Kinematic)]
    [InlineData(BodyKind.Kinematic, BodyKind.Dynamic)]
    public void ABodyChangingKindInsideAFixedTriggerKeepsThePair(BodyKind from, BodyKind to)
    {
        RigidBody body = null!;
        ContactLog zone = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity z = s.Entity("Zone", 0f, 0f);
            z.Box(2f, 2f, trigger: true);
            zone = z.Log();
            Entity v = s.Entity("Visitor", 0f, 0f);
            body = v.Body(from);
            v.Circle(0.25f);
        });
        engine.Run(3);
        body.Kind = to;
        engine.Run(5);

        Assert.Equal(new[] { "begin Visitor", "persist* Visitor" }, zone.Folded());
        Assert.Equal(7, zone.Count("persist"));
    }

    [Fact]
    public void ARemovedTriggerWithManyPairsEndsEachOnceAndAStillTouchingNeighbourKeepsItsOwn()
    {
        Entity pool = null!;
        ContactLog surface = null!;
        var drops = new List<ContactLog>();
        var engine = PhysicsScene.Load(s =>
        {
            pool = s.Entity("Pool", 0f, 0f);
            pool.Box(4f, 1f, trigger: true);
            Entity top = s.Entity("Surface", 0f, 0.4f);
            top.Box(4f, 0.4f, trigger: true);
            surface = top.Log();
            for (int i = 0; i < 8; i++)
            {
                Entity d = s.Entity("Drop" + i, -1.75f + i * 0.5f, 0.3f);
                d.Body(BodyKind.Dynamic);
                d.Circle(0.1f);
                drops.Add(d.Log());
            }
        });
        engine.Run(3);
        foreach (ContactLog d in drops) d.Events.Clear();
        surface.Events.Clear();

        pool.Destroy();
        engine.Run(3);

        foreach (ContactLog d in drops)
        {
            Assert.Equal(1, d.Count("end"));
            Assert.Equal("end Pool", d.Events.Single(e => e.StartsWith("end", StringComparison.Ordinal)));
            Assert.Equal(3 + 1, d.Count("persist")); // the destroyed pool still counts in its last frame
        }
        Assert.Equal(8 * 3, surface.Count("persist"));
        Assert.Equal(0, surface.Count("end"));
    }
}
