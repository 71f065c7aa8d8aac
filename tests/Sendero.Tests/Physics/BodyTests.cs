/*
 * Exercises rigid bodies, colliders and the stepping of time on small scenes built in code.
 * OneBody serves the tests that need a single circle at the origin; the others build their own
 * scene through PhysicsScene.Load. Run plays whole frames of one fixed step each, while RunFrame
 * is given a length where the cutting of time is the subject. Expected values follow from a step
 * of 1/60 s, and changes to a body made between runs show up in the next steps.
 */
using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Physics;

public class BodyTests
{
    private static (Engine Engine, Entity Entity, RigidBody Body) OneBody(BodyKind kind = BodyKind.Dynamic, float gravityScale = 1f,
        Vector2 velocity = default)
    {
        Entity e = null!;
        RigidBody rb = null!;
        var engine = PhysicsScene.Load(s =>
        {
            e = s.Entity("Body", 0f, 0f);
            rb = e.Body(kind, velocity, gravityScale);
            e.Circle(0.5f);
        });
        engine.RunFrame(0f); // builds the scene without stepping
        return (engine, e, rb);
    }

    /// <summary>
    /// Half a second of gravity gives a drop of about 1.27 and a speed of about 4.9, so the limits
    /// leave room while still proving that position and velocity both reach the entity and the
    /// body.
    /// </summary>
    [Fact]
    public void ADynamicBodyFallsAndWritesBackToItsEntity()
    {
        var (engine, e, rb) = OneBody();
        engine.Run(30);
        Assert.True(e.Position.Y < -1f, $"after half a second it should have fallen over a metre, it is at {e.Position.Y}");
        Assert.Equal(0f, e.Position.X, 4);
        Assert.True(rb.Velocity.Y < -4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        var (engine, e, _) = OneBody(gravityScale: scale);
        engine.Run(60);
        // Sixty steps of v += g dt, x += v dt fall g dt² · 60·61/2.
        float expected = 9.81f * scale * (1f / 3600f) * 60 * 61 / 2;
        Assert.Equal(-expected, e.Position.Y, 2);
    }

    [Fact]
    public void WorldGravityCanBeChanged()
    {
        var (engine, e, _) = OneBody();
        // Replaces the whole vector, so y no longer pulls at all. Along x the same sum gives 3 /
        // 3600 * 1830 = 1.525.
        engine.Physics.Gravity = new Vector2(3f, 0f);
        engine.Run(60);
        Assert.Equal(0f, e.Position.Y, 4);
        Assert.InRange(e.Position.X, 1.4f, 1.6f);
    }

    /// <summary>
    /// Gravity pushes along y, the starting velocity along x, and the spin turns the body, so each
    /// freedom that is not frozen has to show movement. FreezePosition holds both coordinates yet
    /// leaves the rotation free.
    /// </summary>
    [Theory]
    [InlineData(BodyConstraints.FreezePositionX, true, false)]
    [InlineData(BodyConstraints.FreezePositionY, false, true)]
    [InlineData(BodyConstraints.FreezePosition, true, true)]
    [InlineData(BodyConstraints.FreezeRotation, false, false)]
    public void FrozenCoordinatesStayWhileTheBodyIsPushed(BodyConstraints constraints, bool xHeld, bool yHeld)
    {
        var (engine, e, rb) = OneBody(velocity: new Vector2(4f, 0f));
        rb.Constraints = constraints;
        rb.AngularVelocity = 90f;
        engine.Run(30);

        if (xHeld) Assert.Equal(0f, e.Position.X, 5); else Assert.True(e.Position.X > 1f);
        if (yHeld) Assert.Equal(0f, e.Position.Y, 5); else Assert.True(e.Position.Y < -1f);
        if ((constraints & BodyConstraints.FreezeRotation) != 0) Assert.Equal(0f, e.Rotation, 4);
        else Assert.True(e.Rotation > 10f);
        // Freezing an axis also removes the velocity along it; the 4 units a second given at the
        // start are gone, not merely hidden.
        if (xHeld) Assert.Equal(0f, rb.Velocity.X);
    }

    [Fact]
    public void SettingConstraintsReplacesTheWholeSet()
    {
        var (engine, e, rb) = OneBody(velocity: new Vector2(4f, 0f));
        rb.Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionY;
        engine.Run(10);
        Assert.Equal(Vector2.Zero, e.Position);

        rb.Constraints = BodyConstraints.FreezePositionY;
        // The velocity is given again because the time spent with x frozen has cleared it. Ten
        // steps at 4 units a second cover about 0.67, above the 0.5 asked for.
        rb.Velocity = new Vector2(4f, 0f);
        engine.Run(10);
        Assert.True(e.Position.X > 0.5f, "x is no longer frozen");
        Assert.Equal(0f, e.Position.Y, 5);
    }

    /// <summary>
    /// The freeze holds y wherever the entity now is, not at the height where it was first applied:
    /// y stays at 7 with gravity still on, and does not return to 0.
    /// </summary>
    [Fact]
    public void AFrozenBodyTeleportedByCodeIsHeldAtItsNewPlace()
    {
        var (engine, e, rb) = OneBody();
        rb.Constraints = BodyConstraints.FreezePositionY;
        engine.Run(5);
        e.Position = new Vector2(2f, 7f);
        engine.Run(10);
        Assert.Equal(new Vector2(2f, 7f), e.Position);
    }

    [Fact]
    public void ChangingTheKindAtRunTime()
    {
        var (engine, e, rb) = OneBody(BodyKind.Static);
        engine.Run(20);
        Assert.Equal(Vector2.Zero, e.Position);

        rb.Kind = BodyKind.Dynamic;
        engine.Run(20);
        // Read before the next switch, as the height that the kinematic body must keep. Twenty
        // steps of falling come to about 0.57.
        float fallen = e.Position.Y;
        Assert.True(fallen < -0.3f, $"a dynamic body falls, it is at {fallen}");

        rb.Kind = BodyKind.Kinematic;
        // Overwrites the falling speed left from the dynamic phase; otherwise the kinematic body,
        // which gravity does not touch, would carry on downwards with it.
        rb.Velocity = new Vector2(1f, 0f);
        engine.Run(60);
        Assert.Equal(fallen, e.Position.Y, 4);
        Assert.Equal(1f, e.Position.X, 2);
    }

    [Fact]
    public void AnImpulseChangesVelocityByImpulseOverMass()
    {
        var (engine, _, rb) = OneBody(gravityScale: 0f);
        // A mass set by hand stands in place of the one derived from the circle's area, so the
        // expected speeds are 4 / 2 = 2 and -1 / 2 = -0.5.
        rb.Mass = 2f;
        rb.AddImpulse(new Vector2(4f, -1f));
        engine.Run(1);
        Assert.Equal(2f, rb.Mass, 4);
        Assert.Equal(2f, rb.Velocity.X, 4);
        Assert.Equal(-0.5f, rb.Velocity.Y, 4);

        // A second step with the same speed shows that the impulse was used up once and is not
        // applied again.
        engine.Run(1);
        Assert.Equal(2f, rb.Velocity.X, 4);
    }

    [Fact]
    public void AnImpulseGivenAtCreationActsOnceTheBodyIsInTheWorld()
    {
        RigidBody rb = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity e = s.Entity("Bullet", 0f, 0f);
            rb = e.Body(BodyKind.Dynamic);
            e.Circle(0.1f);
            e.AddComponent<ShootOnCreate>();
        });
        engine.Run(1);
        // With no mass set, the body weighs its circle's area at density 1: about 0.0314, so an
        // impulse of 3 gives a speed of roughly 95.5.
        float mass = MathF.PI * 0.1f * 0.1f;
        Assert.Equal(3f / mass, rb.Velocity.X, 2);
    }

    private sealed class ShootOnCreate : Behaviour
    {
        /// <summary>
        /// Needs the RigidBody to be on the entity already, and gives its impulse before the first
        /// step has run.
        /// </summary>
        protected internal override void OnCreate() => Entity.GetComponent<RigidBody>()!.AddImpulse(new Vector2(3f, 0f));
    }

    [Fact]
    public void MovePositionSweepsAKinematicBodyToItsTarget()
    {
        var (engine, e, rb) = OneBody(BodyKind.Kinematic);
        rb.MovePosition(new Vector2(0.5f, 0.25f));
        engine.Run(1);
        Assert.Equal(0.5f, e.Position.X, 4);
        Assert.Equal(0.25f, e.Position.Y, 4);
        // The move leaves no velocity behind, which is why three more steps do not carry the body
        // past its target.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        engine.Run(3);
        Assert.Equal(0.5f, e.Position.X, 4);
    }

    [Fact]
    public void AKinematicPlatformCarriesItsChildCollidersAndPushesDynamicBodies()
    {
        Entity box = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity platform = s.Entity("Platform", 0f, 0f);
            platform.Body(BodyKind.Kinematic, velocity: new Vector2(0f, 1f));
            // The deck has a collider but no body of its own, so it rises only if the parent's
            // body carries it.
            Entity deck = s.CreateEntity("Deck", platform);
            deck.LocalPosition = new Vector2(0f, -0.25f);
            deck.Box(3f, 0.5f);
            box = s.Entity("Box", 0f, 0.5f);
            box.Body(BodyKind.Dynamic, gravityScale: 1f);
            box.Box(0.5f, 0.5f);
        });
        engine.Run(60);
        // The deck's top started at y 0 and rose a metre; the box rests on it.
        Assert.InRange(box.Position.Y, 1.2f, 1.3f);
    }

    /// <summary>
    /// Two steps make 1/30 s, the longest frame that counts: 0.1 s and 1 s are both cut to that. A
    /// frame of 1/144 s is too short for a step, yet game time still advances by its full length.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 1)]
    [InlineData(1 / 30f, 2)]
    [InlineData(0.1f, 2)]  // a slow frame: the game runs slower than real time, it does not catch up
    [InlineData(1f, 2)]
    [InlineData(1 / 144f, 0)]
    public void ACapOnTheFrameInStepsKeepsPhysicsAndGameTimeTogether(float frame, int steps)
    {
        var (engine, e, _) = OneBody();
        engine.Time.LongestFrameInSteps = 2;
        long before = engine.Physics.StepCount;
        double then = engine.Time.Now;
        engine.RunFrame(frame);

        Assert.Equal(steps, engine.Physics.StepCount - before);
        Assert.Equal(MathF.Min(frame, 2 * engine.Time.FixedStep), engine.Time.DeltaTime);
        Assert.Equal(then + engine.Time.DeltaTime, engine.Time.Now);
    }

    [Fact]
    public void UnderTheCapSlowFramesPlayTheSameGameAsFastOnes()
    {
        (Vector2 Position, double Now) After(float frame, int frames)
        {
            var (engine, e, _) = OneBody();
            engine.Time.LongestFrameInSteps = 2;
            for (int i = 0; i < frames; i++) engine.RunFrame(frame);
            return (e.Position, engine.Time.Now);
        }

        // Frames of 0.25 s are cut to 1/30 s, so both runs play 30 frames of two steps. The tuples
        // are compared exactly, with no tolerance, since the two runs should be identical.
        var steady = After(1 / 30f, 30);
        Assert.Equal(steady, After(0.25f, 30));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void ContinuousCollisionStopsAFastBodyAtAThinWallThatOneStepWouldJump(bool continuous, bool touchingAnother, bool stopped)
    {
        Entity ball = null!;
        var engine = PhysicsScene.Load(s =>
        {
            s.Entity("Wall", 1f, 0f).Box(0.05f, 2f);
            // 30 m/s covers half a metre a step: from 0.3 short of the wall to well past it.
            ball = s.Entity("Ball", 0f, 0f);
            ball.Body(BodyKind.Dynamic, velocity: new Vector2(30f, 0f)).ContinuousCollision = continuous;
            ball.Circle(0.05f);
            if (!touchingAnother) return;
            // The centres are 0.099 apart while the radii add up to 0.1, so the two balls touch
            // from the start. This checks that an existing contact does not change how the wall is
            // met.
            Entity mate = s.Entity("Mate", 0f, 0.099f);
            mate.Body(BodyKind.Dynamic, velocity: new Vector2(30f, 0f)).ContinuousCollision = continuous;
            mate.Circle(0.05f);
        });
        engine.Run(1);
        // One step brings the ball to about 0.5, still short of the wall, so the crossing or the
        // stop falls in the steps that follow.
        Assert.InRange(ball.Position.X, 0.3f, 0.7f);
        engine.Run(10);
        Assert.Equal(stopped, ball.Position.X < 1f);
    }

    [Fact]
    public void TimeIsCutIntoFixedStepsOfAtMostFiveAFrame()
    {
        var (engine, _, _) = OneBody();
        engine.Run(1);
        // Counts the steps taken by a single frame of the given length. Time left over carries
        // into the next call, so the order of the calls below matters.
        long Steps(float frame)
        {
            long before = engine.Physics.StepCount;
            engine.RunFrame(frame);
            return engine.Physics.StepCount - before;
        }

        Assert.Equal(1, Steps(1 / 60f));
        Assert.Equal(2, Steps(1 / 30f));
        // Half a step is saved up and completed by the next half, giving 0 and then 1.
        Assert.Equal(0, Steps(1 / 120f));
        Assert.Equal(1, Steps(1 / 120f));
        // A full second holds sixty steps but only five are played. The next frame takes just one,
        // which shows that the rest was dropped and not kept as a debt.
        Assert.Equal(5, Steps(1f));
        Assert.Equal(1, Steps(1 / 60f));
        engine.Time.TimeScale = 0f;
        Assert.Equal(0, Steps(1 / 60f));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(2f, 2f, 2f, 2f)]
    [InlineData(2f, 0.5f, 2f, 0.5f)]
    [InlineData(-1f, 1f, 1f, 1f)]
    public void CollidersAreScaledByTheEntitysWorldScale(float parentScale, float ownScaleY, float expectWidth, float expectHeight)
    {
        BoxCollider box = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity parent = s.Entity("Parent", 5f, 0f);
            parent.LocalScale = new Vector2(parentScale, parentScale);
            Entity child = s.CreateEntity("Child", parent);
            // Dividing by the parent's scale makes the child's world height scale equal ownScaleY:
            // for 2 and 0.5 the local value is 0.25. With a parent of -1 the width scale is
            // negative, and the bounds must still come out positive.
            child.LocalScale = new Vector2(1f, ownScaleY / parentScale);
            box = child.Box(1f, 1f);
        });
        engine.Run(1);
        Bounds2D bounds = box.Bounds;
        Assert.Equal(expectWidth, bounds.Size.X, 3);
        Assert.Equal(MathF.Abs(expectHeight), bounds.Size.Y, 3);
        Assert.Equal(5f, bounds.Center.X, 3);
    }

    [Fact]
    public void ABodyAddedAtRunTimeTakesOverTheEntitysColliders()
    {
        Entity e = null!;
        var engine = PhysicsScene.Load(s =>
        {
            e = s.Entity("Rock", 0f, 0f);
            e.Box(1f, 1f);
        });
        engine.Run(10);
        Assert.Equal(Vector2.Zero, e.Position);
        // Without a body the collider belongs to none and stays put, which is the state that the
        // added body has to change.
        Assert.Null(e.GetComponent<Collider>()!.AttachedBody);

        RigidBody rb = e.Body(BodyKind.Dynamic, gravityScale: 1f);
        engine.Run(30);
        // The collider made at load must now report the new body and fall with it; thirty steps
        // drop it well past the half unit asked for.
        Assert.Same(rb, e.GetComponent<Collider>()!.AttachedBody);
        Assert.True(e.Position.Y < -0.5f);
    }
}
