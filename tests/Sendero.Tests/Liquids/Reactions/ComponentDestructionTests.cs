/*
 * Covers what happens when one component, and not its whole entity, is destroyed. Each test builds
 * a small physics scene, runs some frames, destroys a collider, behaviour or body, and then looks
 * at both the component and what stays behind. The helper behaviours at the bottom do the
 * recording: DestroyOnTouch destroys a collider inside a contact hook and notes what it sees right
 * then, and Ticker counts the callbacks it receives.
 */
using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Services;
using Sendero.Tests.Physics;

namespace Sendero.Tests.Liquids.Reactions;

/// <summary>
/// Destroying one component of an entity, which the lava breaker does to a drop's collider from inside a
/// contact hook: it stops taking part at once, leaves the entity at the end of the frame, and the other
/// side of its contacts hears one end.
/// </summary>
public sealed class ComponentDestructionTests
{
    /// <summary>
    /// With true the zone destroys its own collider; with false it destroys the visitor's. Either
    /// way the entity that keeps its collider must log exactly one begin and one end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACollider_DestroyedFromAContactHook_EndsTheContactOnce_AndLeavesAtTheEndOfTheFrame(bool destroyOwn)
    {
        Entity zone = null!, visitor = null!;
        DestroyOnTouch hook = null!;
        var engine = PhysicsScene.Load(s =>
        {
            zone = s.Entity("Zone", 0f, 0f);
            zone.Box(2f, 2f, trigger: true);
            zone.Log();
            hook = zone.AddComponent<DestroyOnTouch>();
            hook.Own = destroyOwn;
            visitor = s.Entity("Visitor", 0f, 0f);
            visitor.Body(BodyKind.Dynamic);
            visitor.Circle(0.25f);
            visitor.Log();
        });
        engine.Run(4);

        Entity gone = destroyOwn ? zone : visitor, stays = destroyOwn ? visitor : zone;
        Assert.Equal(new[] { "begin " + gone.Name, "end " + gone.Name }, stays.GetComponent<ContactLog>()!.Events);
        // These three were noted inside the hook, straight after the destruction: the collider is
        // no longer live and GetComponent no longer finds it, yet Components still lists it until
        // the frame ends.
        Assert.False(hook.LiveAfter);
        Assert.False(hook.FoundAfter);
        Assert.True(hook.StillListed);
        Assert.Null(gone.GetComponent<Collider>());
        // Nothing else may go with the collider: the zone keeps its log and DestroyOnTouch, the
        // visitor its body and log.
        Assert.Equal(2, gone.Components.Count(c => c is not Collider));
        Assert.DoesNotContain(gone.Components, c => c is Collider);
        Assert.False(gone.IsDestroyed);
        var there = new List<Collider>();
        // Both entities sit at the origin, so the survivor may well turn up in this query; what
        // matters is that the other one does not.
        engine.Physics.OverlapPoint(gone.Position, PhysicsWorld.AllLayers, there);
        Assert.DoesNotContain(there, c => c.Entity == gone);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ABehaviour_DestroyedAlone_StopsAtOnce_AndHearsItsDestructionAtTheEndOfTheFrame()
    {
        Entity e = null!;
        Ticker ticker = null!;
        var engine = PhysicsScene.Load(s =>
        {
            e = s.Entity("Ticking", 0f, 0f);
            ticker = e.AddComponent<Ticker>();
            // A second Ticker on the same entity acts as the control: it must go on running and
            // receive the message the first one misses.
            e.AddComponent<Ticker>();
        });
        engine.Run(3);
        int frames = ticker.Frames, ticks = ticker.Ticks;

        e.DestroyComponent(ticker);
        // OnDisabled comes during the call, while OnDestroyed waits for the end of the frame. The
        // message is sent in between, when the ticker is still listed but must not react.
        Assert.Equal(1, ticker.Disabled);
        Assert.Equal(0, ticker.Destructions);
        e.SendMessage("Poke");
        Assert.Equal(0, ticker.Pokes);
        engine.Run(3);

        Assert.Equal(frames, ticker.Frames);
        Assert.Equal(ticks, ticker.Ticks);
        Assert.Equal(1, ticker.Destructions);
        Assert.Single(e.Components);
        // The destroyed ticker has left the list, so index 0 is now the control.
        var other = (Ticker)e.Components[0];
        Assert.True(other.Frames > frames);
        Assert.Equal(1, other.Pokes);
    }

    [Fact]
    public void ABody_DestroyedAlone_LeavesItsColliderStandingWhereItWas()
    {
        Entity ball = null!;
        var engine = PhysicsScene.Load(s =>
        {
            ball = s.Entity("Ball", 0f, 5f);
            ball.Body(BodyKind.Dynamic, gravityScale: 1f);
            ball.Circle(0.25f);
        });
        // The ball is left to fall first, so it is already moving, and away from its starting
        // height, when its body goes.
        engine.Run(10);
        ball.DestroyComponent(ball.GetComponent<RigidBody>()!);
        // One frame lets the body leave before the position is noted; the 30 frames after it would
        // show any leftover motion.
        engine.Run(1);
        Vector2 at = ball.Position;
        engine.Run(30);

        Assert.Equal(at, ball.Position);
        Assert.Same(ball.GetComponent<Collider>(), engine.Physics.OverlapPoint(at));
    }

    [Fact]
    public void AComponentOfAnotherEntity_IsRefused_AndOneNotYetInTheSceneGoesAtOnce()
    {
        Entity a = null!, b = null!;
        var engine = PhysicsScene.Load(s =>
        {
            a = s.Entity("A", 0f, 0f);
            b = s.Entity("B", 0f, 0f);
            b.Box(1f, 1f);
        });
        engine.Run(1);
        Assert.Throws<ArgumentException>(() => a.DestroyComponent(b.GetComponent<Collider>()!));

        // Created after the last frame and not yet taken into the scene, so its component goes
        // immediately, with no wait for a frame's end.
        Entity late = engine.ActiveScene.CreateEntity("Late");
        var box = late.Box(1f, 1f);
        late.DestroyComponent(box);
        Assert.Empty(late.Components);
    }

    private sealed class DestroyOnTouch : Behaviour
    {
        public bool Own;
        /// <summary>
        /// The starting values are the opposite of what the test expects, so a hook that never ran
        /// fails the assertions.
        /// </summary>
        public bool LiveAfter = true, FoundAfter = true, StillListed;

        protected internal override void OnTriggerBegin(Collider other)
        {
            Collider target = Own ? Entity.GetComponent<Collider>()! : other;
            // Destruction goes through the collider's own entity, because an entity refuses a
            // component that belongs to another.
            target.Entity.DestroyComponent(target);
            LiveAfter = target.IsLive;
            FoundAfter = target.Entity.GetComponent<Collider>() is not null;
            StillListed = target.Entity.Components.Contains(target);
        }
    }

    /// <summary>
    /// Frames counts the every-frame hook and Ticks a routine, so a destroyed behaviour that keeps
    /// either one running is noticed. Poke is reached by its name through SendMessage, so renaming
    /// it means changing the string too.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Frames, Ticks, Pokes, Disabled, Destructions;

        protected internal override void OnFirstFrame() => StartRoutine(Tick());
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnDisabled() => Disabled++;
        protected internal override void OnDestroyed() => Destructions++;
        public void Poke() => Pokes++;

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }
}
