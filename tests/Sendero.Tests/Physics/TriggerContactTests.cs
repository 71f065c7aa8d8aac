/*
 * Runs small physics scenes for a set number of steps and checks which trigger reports each side
 * hears, in what order and how often, then checks that steady stepping allocates nothing. A test
 * builds its scene in the callback given to PhysicsScene.Load, keeps what it needs in captured
 * locals, steps the engine and compares the logs, often after changing something midway. A
 * touching pair reports a begin in its first step and a persist in each later one until its end,
 * and the exact counts rest on that. The allocation tests count reports instead of logging them,
 * and warm the scene up before measuring.
 */
using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Physics;

public class TriggerContactTests
{
    [Fact]
    public void PassingThroughBeginsPersistsEveryStepAndEndsOnBothSides()
    {
        ContactLog mover = null!, zone = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity m = s.Entity("Mover", -3f, 0f);
            m.Body(BodyKind.Dynamic, velocity: new Vector2(6f, 0f));
            m.Circle(0.5f, trigger: true);
            mover = m.Log();
            Entity z = s.Entity("Zone", 0f, 0f);
            z.Box(1f, 1f);
            zone = z.Log();
        });

        // Sixty steps of 0.1 m carry the mover from x = -3 to x = 3. Circle and box touch only
        // between about -1 and 1, so the run has room for the approach, the whole overlap and the
        // parting.
        engine.Run(60);

        // Folded writes a run of persists as one "persist*" entry, so this checks the order and
        // that the pair never broke in two; the number of persists is checked separately below.
        Assert.Equal(new[] { "begin Zone", "persist* Zone", "end Zone" }, mover.Folded());
        Assert.Equal(new[] { "begin Mover", "persist* Mover", "end Mover" }, zone.Folded());
        // 0.1 m a step through 2 m of overlap: about twenty steps touching, each one a persist but the first.
        Assert.InRange(mover.Count("persist"), 15, 21);
        Assert.Equal(mover.Count("persist"), zone.Count("persist"));
    }

    /// <summary>
    /// DisableBody and StopSimulating are tried only on the visitor, because the zone has no
    /// RigidBody and the lookup in the switch would give null.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateEntity, DestroyEntity, DisableBody, StopSimulating }

    // A destroyed entity lives to the end of the frame, so it still persists in that frame's physics.
    [Theory]
    [InlineData(Removal.DisableCollider, true, 0)]
    [InlineData(Removal.DeactivateEntity, true, 0)]
    [InlineData(Removal.DestroyEntity, true, 1)]
    [InlineData(Removal.DisableCollider, false, 0)]
    [InlineData(Removal.DeactivateEntity, false, 0)]
    [InlineData(Removal.DestroyEntity, false, 1)]
    [InlineData(Removal.DisableBody, false, 0)]
    [InlineData(Removal.StopSimulating, false, 0)]
    public void TakingOneSideAwayEndsTheContactOnceForTheOther(Removal removal, bool removeZone, int persistsBeforeEnd)
    {
        Entity zone = null!, visitor = null!;
        var engine = PhysicsScene.Load(s =>
        {
            zone = s.Entity("Zone", 0f, 0f);
            zone.Box(2f, 2f, trigger: true);
            zone.Log();
            visitor = s.Entity("Visitor", 0f, 0f);
            visitor.Body(BodyKind.Dynamic);
            visitor.Circle(0.25f);
            visitor.Log();
        });
        engine.Run(3);
        // The survivor is the side left alone: its log must hear the end even though the change
        // was made on the other entity.
        Entity gone = removeZone ? zone : visitor, stays = removeZone ? visitor : zone;
        ContactLog survivor = stays.GetComponent<ContactLog>()!;
        Assert.Equal(new[] { "begin " + gone.Name, "persist* " + gone.Name }, survivor.Folded());

        // Clearing here leaves only what follows the removal, so the final comparison can be exact
        // and unfolded.
        survivor.Events.Clear();
        switch (removal)
        {
            case Removal.DisableCollider: gone.GetComponent<Collider>()!.Enabled = false; break;
            case Removal.DeactivateEntity: gone.SetActive(false); break;
            case Removal.DestroyEntity: gone.Destroy(); break;
            case Removal.DisableBody: gone.GetComponent<RigidBody>()!.Enabled = false; break;
            case Removal.StopSimulating: gone.GetComponent<RigidBody>()!.Simulated = false; break;
        }
        // The end is due in the first of these steps, or the second for a destroyed entity. The
        // steps after that would show an end reported twice or a persist that goes on.
        engine.Run(4);

        // With persistsBeforeEnd at 1 and the zone removed this gives "persist Zone", "end Zone";
        // with 0 it gives "end Zone" alone.
        var expected = Enumerable.Repeat("persist " + gone.Name, persistsBeforeEnd).Append("end " + gone.Name);
        Assert.Equal(expected, survivor.Events);
    }

    [Fact]
    public void AColliderEnabledAgainBeginsAgain()
    {
        Entity zone = null!;
        ContactLog visitor = null!;
        var engine = PhysicsScene.Load(s =>
        {
            zone = s.Entity("Zone", 0f, 0f);
            zone.Box(2f, 2f, trigger: true);
            Entity v = s.Entity("Visitor", 0f, 0f);
            v.Body(BodyKind.Dynamic);
            v.Circle(0.25f);
            visitor = v.Log();
        });
        engine.Run(2);
        var collider = zone.GetComponent<Collider>()!;
        collider.Enabled = false;
        // The first step with the collider off reports the end and the second must stay silent.
        // Without a step here the end would not have been reported before the collider came back.
        engine.Run(2);
        collider.Enabled = true;
        engine.Run(2);

        Assert.Equal(new[] { "begin Zone", "persist* Zone", "end Zone", "begin Zone", "persist* Zone" }, visitor.Folded());
    }

    /// <summary>
    /// The first two values change how the visitor's body moves, the last two change the size of
    /// its circle; the circle overlaps the zone before and after each change.
    /// </summary>
    public enum Change { KindToKinematic, KindToStatic, Radius, Scale }

    [Theory]
    [InlineData(Change.KindToKinematic)]
    [InlineData(Change.KindToStatic)]
    [InlineData(Change.Radius)]
    [InlineData(Change.Scale)]
    public void ChangingTheBodyOrItsShapeWhileInsideKeepsTheContact(Change change)
    {
        Entity visitor = null!;
        ContactLog zone = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity z = s.Entity("Zone", 0f, 0f);
            // The zone needs a moving body of its own for KindToStatic: once the visitor is
            // static, two fixed sides would make no pair and the contact would rightly end.
            z.Body(BodyKind.Dynamic);
            z.Box(2f, 2f, trigger: true);
            zone = z.Log();
            visitor = s.Entity("Visitor", 0f, 0f);
            visitor.Body(BodyKind.Dynamic);
            visitor.Circle(0.25f);
        });
        engine.Run(3);
        // Aether drops and remakes the contact for these; the pair must not notice.
        switch (change)
        {
            case Change.KindToKinematic: visitor.GetComponent<RigidBody>()!.Kind = BodyKind.Kinematic; break;
            case Change.KindToStatic: visitor.GetComponent<RigidBody>()!.Kind = BodyKind.Static; break;
            case Change.Radius: visitor.GetComponent<CircleCollider>()!.Radius = 0.4f; break;
            case Change.Scale: visitor.LocalScale = new Vector2(1.5f, 1.5f); break;
        }
        engine.Run(5);

        Assert.Equal(new[] { "begin Visitor", "persist* Visitor" }, zone.Folded());
        // Three steps and then five make eight reports, one of them the begin, which leaves seven
        // persists. A step skipped during the change would pass the folded check above but fail
        // here.
        Assert.Equal(7, zone.Count("persist"));
    }

    [Fact]
    public void AnEndCausedByAHookIsReportedAtTheNextPhysicsPhaseNotInsideTheWalk()
    {
        // The pin's own behaviour switches its collider off when touched; the hero must still hear the end, once.
        ContactLog hero = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity pin = s.Entity("Pin", 0f, 0f);
            pin.Box(1f, 1f, trigger: true);
            pin.AddComponent<SwitchOffOnTouch>();
            Entity h = s.Entity("Hero", 0f, 0f);
            h.Body(BodyKind.Dynamic);
            h.Circle(0.25f);
            hero = h.Log();
        });
        // Step one reports the begin, and the hook disables the collider during that report. Step
        // two reports the end with no persist before it, and the last two steps must add nothing.
        engine.Run(4);

        Assert.Equal(new[] { "begin Pin", "end Pin" }, hero.Events);
    }

    private sealed class SwitchOffOnTouch : Behaviour
    {
        protected internal override void OnTriggerBegin(Collider other) => Entity.GetComponent<Collider>()!.Enabled = false;
    }

    /// <summary>
    /// The rows follow one rule: a pair reports when at least one side is a trigger and at least
    /// one side has a dynamic or kinematic body. The last two rows have a moving side but no
    /// trigger, so they must stay silent.
    /// </summary>
    [Theory]
    // kind of the moving side, kind of the side it passes ("none" = no body), which are triggers, reports expected
    [InlineData("Dynamic", "none", true, false, true)]
    [InlineData("Dynamic", "none", true, true, true)]
    [InlineData("Dynamic", "Dynamic", false, true, true)]
    [InlineData("Kinematic", "none", true, false, true)]
    [InlineData("Kinematic", "none", false, true, true)]
    [InlineData("Kinematic", "Static", true, false, true)]
    [InlineData("Kinematic", "Kinematic", true, true, true)]
    [InlineData("Kinematic", "Dynamic", true, false, true)]
    [InlineData("Dynamic", "none", false, false, false)]
    [InlineData("Kinematic", "none", false, false, false)]
    public void WhichPairsReport(string moverKind, string otherKind, bool moverTrigger, bool otherTrigger, bool reports)
    {
        ContactLog mover = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity m = s.Entity("Mover", -3f, 0f);
            m.Body(Enum.Parse<BodyKind>(moverKind), velocity: new Vector2(6f, 0f));
            m.Circle(0.5f, moverTrigger);
            mover = m.Log();
            Entity o = s.Entity("Other", 0f, 0f);
            // "none" has to be tested before parsing, since it is no BodyKind name and Enum.Parse
            // would throw on it.
            if (otherKind != "none") o.Body(Enum.Parse<BodyKind>(otherKind));
            o.Box(1f, 1f, otherTrigger);
        });

        engine.Run(60);

        if (reports) Assert.Equal(new[] { "begin Other", "persist* Other", "end Other" }, mover.Folded());
        else Assert.Empty(mover.Events);
    }

    [Fact]
    public void TwoFixedCollidersNeverReport()
    {
        ContactLog a = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity e = s.Entity("A", 0f, 0f);
            e.Box(1f, 1f, trigger: true);
            a = e.Log();
            // The boxes are 1 m wide with centres 0.2 m apart, so they overlap from the start and
            // both are triggers. Silence can then come only from neither side being able to move:
            // A has no body and B a static one.
            Entity f = s.Entity("B", 0.2f, 0f);
            f.Body(BodyKind.Static);
            f.Box(1f, 1f, trigger: true);
        });
        engine.Run(5);
        Assert.Empty(a.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LayersThatDoNotCollideNeitherTouchNorReport(bool ignored)
    {
        Entity ball = null!;
        ContactLog ballLog = null!;
        var engine = PhysicsScene.Load(s =>
        {
            ball = s.Entity("Ball", 0f, 1f, layer: 2);
            ball.Body(BodyKind.Dynamic, gravityScale: 1f);
            ball.Circle(0.25f);
            ballLog = ball.Log();
            s.Entity("Floor", 0f, 0f, layer: 1).Box(4f, 0.5f);
            // The sensor spans y from 0.5 to 0.7, just above the floor's top at 0.25, so a ball
            // falling from y = 1 must pass into it before it lands.
            s.Entity("Sensor", 0f, 0.6f, layer: 1).Box(0.5f, 0.2f, trigger: true);
        }, configure: e =>
        {
            var table = new LayerTable();
            table.SetName(1, "Ground");
            table.SetName(2, "Player");
            // Floor and sensor share layer 1, so this one entry takes away both the solid contact
            // and the trigger pair. Without it the new table lets the two layers meet, as the
            // other case relies on.
            if (ignored) table.SetCollision(1, 2, false);
            e.Physics.Layers = table;
        });

        engine.Run(90);

        if (ignored)
        {
            Assert.True(ball.Position.Y < -1f, $"the ball should fall through, it is at {ball.Position.Y}");
            Assert.Empty(ballLog.Events);
        }
        else
        {
            // The floor's top is at 0.25 and the ball's radius is 0.25, so a resting ball has its
            // centre near 0.5.
            Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
            Assert.Contains("begin Sensor", ballLog.Events);
        }
    }

    [Fact]
    public void ALayerChangedAtRunTimeTakesEffect()
    {
        Entity ball = null!;
        var engine = PhysicsScene.Load(s =>
        {
            ball = s.Entity("Ball", 0f, 1f, layer: 2);
            ball.Body(BodyKind.Dynamic, gravityScale: 1f);
            ball.Circle(0.25f);
            s.Entity("Floor", 0f, 0f, layer: 1).Box(4f, 0.5f);
        }, configure: e =>
        {
            var table = new LayerTable();
            // The barred pair is set before the scene runs, while the ball is still on layer 2.
            // What the test changes later is the ball's layer, not the table.
            table.SetCollision(1, 9, false);
            e.Physics.Layers = table;
        });
        engine.Run(60);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        // The ball is already resting on the floor, so the new layer must undo a contact that
        // exists and holds it up, not just prevent later ones.
        ball.Layer = 9;
        engine.Run(60);
        Assert.True(ball.Position.Y < -1f, $"on layer 9 the ball should drop through the floor, it is at {ball.Position.Y}");
    }

    [Fact]
    public void AChildColliderReportsToItsEntityAndToTheBodyAbove()
    {
        ContactLog owner = null!, child = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity hero = s.Entity("Hero", -3f, 0f);
            // The hero has a body but no collider of its own, so whatever its log hears must come
            // from the collider on its child.
            hero.Body(BodyKind.Dynamic, velocity: new Vector2(6f, 0f));
            owner = hero.Log();
            Entity feet = s.CreateEntity("Feet", hero);
            feet.LocalPosition = new Vector2(0f, -0.5f);
            feet.Circle(0.2f, trigger: true);
            child = feet.Log();
            s.Entity("Step", 0f, -0.5f).Box(0.5f, 0.5f);
        });
        engine.Run(60);

        Assert.Equal(new[] { "begin Step", "persist* Step", "end Step" }, child.Folded());
        // Comparing the raw lists shows that child and owner hear the same reports, in the same
        // order and number.
        Assert.Equal(child.Events, owner.Events);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOthersStillHear()
    {
        ContactLog failing = null!, other = null!;
        Engine engine = PhysicsScene.Load(s =>
        {
            Entity a = s.Entity("A", 0f, 0f);
            a.Body(BodyKind.Dynamic);
            a.Circle(0.3f, trigger: true);
            failing = a.Log();
            failing.Fail = true;
            // Both logs sit on the same entity, with the failing one added first, so a failure
            // that stopped the reporting would leave this one empty.
            other = a.Log();
            s.Entity("B", 0f, 0f).Box(1f, 1f);
        });
        engine.Run(3);

        Assert.Equal(new[] { "begin B", "persist* B" }, other.Folded());
        // The failing log must match too: a hook that has thrown is still called for the steps
        // that follow.
        Assert.Equal(other.Events, failing.Events);
        Assert.Contains(engine.Log.Lines, l => l.Level == Sendero.Platform.Services.LogLevel.Error && l.Text.Contains("ContactLog.OnTriggerBegin on 'A' failed"));
    }

    [Fact]
    public void ASceneLoadForgetsEveryContactWithoutReporting()
    {
        ContactLog log = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity a = s.Entity("A", 0f, 0f);
            a.Body(BodyKind.Dynamic);
            a.Circle(0.3f, trigger: true);
            log = a.Log();
            s.Entity("B", 0f, 0f).Box(1f, 1f);
        });
        engine.Run(2);
        Assert.Equal(1, engine.Physics.TriggerContactCount);
        // Loading the scene runs the callback again and points log at a new ContactLog, so the
        // first one has to be kept here to be checked afterwards.
        ContactLog old = log;
        int before = old.Events.Count;

        engine.LoadScene("S");
        engine.Run(1);

        // An "end B" sent to the old scene's log during the load would raise this count.
        Assert.Equal(before, old.Events.Count);
        // The new scene holds the same overlap, so a pair remembered from the old one would show
        // up here as a persist instead of a begin.
        Assert.Equal(new[] { "begin B" }, log.Events);
    }
}

public class PhysicsAllocationTests
{
    /// <summary>
    /// Counts reports in an int because a log that stores strings would itself allocate and spoil
    /// the measurement.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Reports;
        protected internal override void OnTriggerBegin(Collider other) => Reports++;
        protected internal override void OnTriggerPersist(Collider other) => Reports++;
        protected internal override void OnTriggerEnd(Collider other) => Reports++;
    }

    // Aether's continuous-collision pass allocates by itself while an awake body touches a fixed one, so the
    // scene keeps its moving bodies off solid ground: what is measured is the adapter's own work, alone or
    // with the rest of the frame around it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteppingAndReportingAllocateNothingInSteadyPlay(bool wholeFrame)
    {
        Counter counter = null!, zone = null!;
        var engine = PhysicsScene.Load(s =>
        {
            s.Entity("Floor", 0f, 0f).Box(10f, 0.5f);
            Entity resting = s.Entity("Resting", 0f, 0.5f);
            resting.Body(BodyKind.Dynamic);
            resting.Circle(0.25f);
            Entity floater = s.Entity("Floater", -3f, 2f);
            // Freezing the position keeps the floater inside the cloud despite its gravity, so
            // that pair lasts for the whole run.
            floater.Body(BodyKind.Dynamic, gravityScale: 0.5f).Constraints = BodyConstraints.FreezePosition;
            floater.Circle(0.25f);
            Entity z = s.Entity("Zone", 0f, 0.5f);
            z.Box(1f, 1f, trigger: true);
            zone = z.AddComponent<Counter>();
            s.Entity("Cloud", -3f, 2f).Box(1f, 1f, trigger: true);
            Entity platform = s.Entity("Platform", 3f, 1f);
            // The platform stands still, but as a kinematic body it still pairs with the bodiless
            // post, which adds a kinematic pair to the dynamic ones being measured.
            platform.Body(BodyKind.Kinematic);
            platform.Box(1f, 0.2f, trigger: true);
            counter = platform.AddComponent<Counter>();
            s.Entity("Post", 3f, 1f).Box(0.2f, 2f);
        });
        // Begins and first-time allocations such as growing buffers belong to this warm-up, so the
        // measured steps should bring persists only.
        engine.Run(120);
        int before = counter.Reports, zoneBefore = zone.Reports;

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            if (wholeFrame) engine.RunFrame(PhysicsScene.Frame);
            else engine.Physics.Simulate(PhysicsScene.Frame);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Platform and zone each have one partner, so 120 steps give 120 reports apiece. This
        // proves the reporting really ran while nothing was allocated.
        Assert.Equal(120, counter.Reports - before);
        Assert.Equal(120, zone.Reports - zoneBefore);
        Assert.Equal(0, allocated);
    }

    // A pool of drops without sweeps, stirred by a kinematic paddle so it never falls asleep, with a trigger
    // area across its surface: Aether's step itself allocates nothing.
    [Fact]
    public void APoolOfBodiesWithoutSweepsStepsWithoutAllocating()
    {
        var drops = new List<RigidBody>();
        RigidBody paddle = null!;
        var engine = PhysicsScene.Load(s =>
        {
            s.Entity("Floor", 0f, -0.25f).Box(4f, 0.5f);
            s.Entity("Left", -2.1f, 1f).Box(0.2f, 2f);
            s.Entity("Right", 2.1f, 1f).Box(0.2f, 2f);
            s.Entity("Surface", 0f, 0.4f).Box(4f, 0.2f, trigger: true);
            Entity p = s.Entity("Paddle", -1f, 0.2f);
            paddle = p.Body(BodyKind.Kinematic);
            p.Box(0.6f, 0.1f);
            for (int i = 0; i < 150; i++)
            {
                // Rows of 30 drops, spaced by one diameter so that neighbours start touching
                // without overlap. The last drop, i = 149, lies in column 29 of row 4, at x = 1.68
                // and y = 0.68, inside the walls.
                Entity d = s.Entity("Drop" + i, -1.8f + 0.12f * (i % 30), 0.2f + 0.12f * (i / 30));
                RigidBody rb = d.Body(BodyKind.Dynamic, gravityScale: 1f);
                // Sweeping has to be off because drops lying on the floor would make Aether's
                // continuous-collision pass allocate.
                rb.ContinuousCollision = false;
                d.Circle(0.06f);
                drops.Add(rb);
            }
        });
        void Stir(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The integer division turns the paddle round every 60 steps: steps 0 to 59 give 1
                // m/s to the right, 60 to 119 the same to the left, so it moves about a metre and
                // comes back.
                paddle.Velocity = new Vector2((engine.Physics.StepCount / 60) % 2 == 0 ? 1f : -1f, 0f);
                engine.Physics.Simulate(PhysicsScene.Frame);
            }
        }
        // A frame of no time builds the scene without stepping. It must come first, because Stir
        // calls Simulate directly and skips the rest of the frame.
        engine.RunFrame(0f);
        Stir(240);
        // The step's byte counter is read before and after like the thread's total, so growth
        // inside Aether's step can be told apart from growth in the code around it.
        long stepBytes = engine.Physics.Timings.AetherStepBytes;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Stir(120);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // A sleeping pool would allocate nothing without proving anything, so well over half of
        // the 150 drops must still be awake.
        Assert.True(drops.Count(d => d.Body!.Awake) > 100, "the pool should be kept awake by the paddle");
        // Likewise, some drops must be inside the surface trigger, so that the result covers
        // trigger pairs too.
        Assert.True(engine.Physics.TriggerContactCount > 0);
        Assert.Equal(0, engine.Physics.Timings.AetherStepBytes - stepBytes);
        Assert.Equal(0, allocated);
    }
}
