using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Sendero.Platform.Entities;
using Sendero.Platform.Services;

namespace Sendero.Platform.Physics;

/// <summary>
/// The trigger pairs touching now, and their reports. After each step the touching pairs are gathered
/// (Aether's contacts, plus kinematic-against-static and kinematic-against-kinematic pairs, which Aether never
/// makes) and compared with the last step's: new ones begin, kept ones persist, lost ones end. A pair Aether
/// lost for a step while its shapes still overlap (a body changed kind, a shape was rebuilt) is checked
/// directly and persists. Colliders that left the world are queued and their ends reported at the start of
/// the next physics phase, never while the pairs are being walked.
/// <para>
/// Nothing walks Aether's contact list: a level of touching solid drops has thousands of contacts no trigger
/// is part of. A contact with a trigger side is noted when Aether says it began touching; each pair keeps the
/// contact that made it, and persists while that contact still touches. Reports go out in the order the pairs
/// first touched; pairs that begin in the same step begin in the order Aether found them touching, then those
/// of kinematic bodies.
/// </para>
/// </summary>
internal sealed class TriggerContacts
{
    private enum Report : byte { None, Begin, Persist, End }

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public long Key;
        /// <summary>The Aether contact that last began touching for this pair; null for kinematic pairs.</summary>
        public Contact? Contact;
        public int SeenInStep;
        public bool Fresh;
        public bool Removed;
        public Report Event;
    }

    /// <summary>A contact that began touching, with the fixtures it joined then (Aether reuses contacts).</summary>
    private readonly record struct Begun(Contact Contact, Fixture A, Fixture B);

    private readonly Log _log;
    private readonly Dictionary<long, int> _index = new();
    private readonly List<Collider> _endQueue = new();
    private readonly QueryReportFixtureDelegate _gapCallback;
    private Pair[] _pairs = new Pair[64];
    private int _count;
    private int _removed;
    private int _step;

    // Trigger contacts that began touching in this step; those that could not be taken yet because a side was
    // on its way out of the world; bodies whose contacts must be looked through because one of their colliders
    // became a trigger while touching something.
    private readonly List<Begun> _begun = new();
    private readonly List<Begun> _retry = new();
    private readonly List<Body> _rescan = new();

    // Rebuilt only when a trigger joins or leaves the world, a collider becomes or stops being one, or a body
    // changes kind: the kinematic bodies, and the triggers on static or kinematic bodies (all that a solid
    // kinematic fixture can pair with).
    private readonly List<Body> _kinematicBodies = new();
    private readonly List<Collider> _fixedTriggers = new();
    private bool _layoutStale = true;

    // State of the kinematic gap query in progress.
    private Fixture? _gapFixture;
    private Transform _gapTransform;

    public TriggerContacts(Log log)
    {
        _log = log;
        _gapCallback = OnGapCandidate;
        BeginContact = OnBeginContact;
    }

    /// <summary>For Aether's contact manager: called inside the step when a contact starts touching.</summary>
    public BeginContactDelegate BeginContact { get; }

    /// <summary>Trigger pairs touching now.</summary>
    public int Count => _count - _removed;

    public void Clear()
    {
        for (int i = 0; i < _endQueue.Count; i++) _endQueue[i].PendingEnd = false;
        _endQueue.Clear();
        Array.Clear(_pairs, 0, _count);
        _count = 0;
        _removed = 0;
        _index.Clear();
        _begun.Clear();
        _retry.Clear();
        _rescan.Clear();
        _kinematicBodies.Clear();
        _fixedTriggers.Clear();
        _layoutStale = true;
    }

    /// <summary>A trigger joined or left the world, or a body came, went or changed kind: the lists of where
    /// kinematic pairs can be are rebuilt before the next step's reports.</summary>
    public void LayoutChanged() => _layoutStale = true;

    /// <summary>A collider in the world became or stopped being a trigger. Contacts of its body that already
    /// touch began before it was one, so they are looked through after the next step.</summary>
    public void TriggerChanged(Collider c)
    {
        _layoutStale = true;
        if (c.Body is Body body) _rescan.Add(body);
    }

    /// <summary>The collider left the world (disabled, deactivated, destroyed, or its body stopped): its pairs end at the next fixed point.</summary>
    public void QueueEnd(Collider c)
    {
        if (c.PendingEnd) return;
        c.PendingEnd = true;
        _endQueue.Add(c);
    }

    /// <summary>Start of the physics phase: ends for colliders that left the world since the last one.</summary>
    public void ReportQueuedEnds()
    {
        if (_endQueue.Count == 0) return;
        // Hooks may queue more while this runs; they are reached by the same loop.
        for (int q = 0; q < _endQueue.Count; q++)
        {
            Collider gone = _endQueue[q];
            for (int i = 0; i < _count; i++)
            {
                if (_pairs[i].Removed) continue;
                Collider a = _pairs[i].A, b = _pairs[i].B;
                if (a != gone && b != gone) continue;
                Remove(i);
                Deliver(a, b, Report.End);
                Deliver(b, a, Report.End);
            }
        }
        for (int q = 0; q < _endQueue.Count; q++) _endQueue[q].PendingEnd = false;
        _endQueue.Clear();
        CompactIfSparse();
    }

    // Called on the stepping thread: the world is set up with Aether's multithreaded collide left off.
    private bool OnBeginContact(Contact contact)
    {
        Fixture a = contact.FixtureA, b = contact.FixtureB;
        if (a.Tag is Collider { IsTrigger: true } || b.Tag is Collider { IsTrigger: true }) _begun.Add(new Begun(contact, a, b));
        // True keeps the contact: Aether drops one whose begin handler says false.
        return true;
    }

    /// <summary>After a step: find the touching trigger pairs, then report begins, persists and ends.</summary>
    public void CollectAndReport(World world, List<RigidBody> bodies, List<Collider> colliders)
    {
        _step++;
        if (_layoutStale) RebuildLayout(bodies, colliders);

        int retries = _retry.Count;
        for (int i = 0; i < retries; i++) Take(_retry[i]);
        _retry.RemoveRange(0, retries);
        for (int i = 0; i < _begun.Count; i++) Take(_begun[i]);
        _begun.Clear();
        for (int i = 0; i < _rescan.Count; i++) Rescan(_rescan[i]);
        _rescan.Clear();

        for (int i = 0; i < _kinematicBodies.Count; i++)
        {
            Body body = _kinematicBodies[i];
            if (!body.Enabled || body.BodyType != BodyType.Kinematic) continue;
            FindKinematicPairs(world, body);
        }

        int count = _count;
        for (int i = 0; i < count; i++)
        {
            ref Pair p = ref _pairs[i];
            if (p.Removed || p.A.PendingEnd || p.B.PendingEnd) { p.Event = Report.None; continue; }
            if (p.SeenInStep == _step) p.Event = p.Fresh ? Report.Begin : Report.Persist;
            else if (Holds(p.Contact, p.A, p.B)) p.Event = Report.Persist;
            else p.Event = StillTouching(p.A, p.B) ? Report.Persist : Report.End;
            p.Fresh = false;
        }

        for (int i = 0; i < count; i++)
        {
            Report report = _pairs[i].Event;
            if (report == Report.None) continue;
            Collider a = _pairs[i].A, b = _pairs[i].B;
            // A hook earlier in this walk took one of them out: the queued end speaks for the pair.
            if (a.PendingEnd || b.PendingEnd) continue;
            if (report == Report.End) Remove(i);
            Deliver(a, b, report);
            Deliver(b, a, report);
        }
        CompactIfSparse();
    }

    /// <summary>A contact noted as beginning: still touching the same fixtures after the step, it makes or keeps its pair.</summary>
    private void Take(in Begun begun)
    {
        Contact c = begun.Contact;
        if (!c.IsTouching || c.FixtureA != begun.A || c.FixtureB != begun.B) return;
        if (begun.A.Tag is not Collider a || begun.B.Tag is not Collider b || (!a.IsTrigger && !b.IsTrigger)) return;
        if (!Mark(a, b, c)) _retry.Add(begun);
    }

    private void Rescan(Body body)
    {
        for (ContactEdge? edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            Contact c = edge.Contact;
            if (c.IsTouching) Take(new Begun(c, c.FixtureA, c.FixtureB));
        }
    }

    /// <summary>True when the contact still touches and still joins the pair's two colliders, one a trigger.</summary>
    private static bool Holds(Contact? c, Collider a, Collider b)
    {
        if (c is null || !c.IsTouching) return false;
        object? ta = c.FixtureA.Tag, tb = c.FixtureB.Tag;
        if (!(ta == a && tb == b) && !(ta == b && tb == a)) return false;
        return a.IsTrigger || b.IsTrigger;
    }

    private void RebuildLayout(List<RigidBody> bodies, List<Collider> colliders)
    {
        _layoutStale = false;
        _fixedTriggers.Clear();
        _kinematicBodies.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.IsTrigger && c.Attached && c.Body is Body body && body.BodyType != BodyType.Dynamic) _fixedTriggers.Add(c);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body is Body body && body.BodyType == BodyType.Kinematic) _kinematicBodies.Add(body);
        }
    }

    /// <summary>Notes the pair as touching in this step. False when a side is on its way out of the world, so
    /// the pair cannot be made until its ends have been reported.</summary>
    private bool Mark(Collider a, Collider b, Contact? contact)
    {
        if (a == b) return true;
        if (a.PendingEnd || b.PendingEnd) return false;
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (_index.TryGetValue(key, out int at))
        {
            _pairs[at].SeenInStep = _step;
            if (contact is not null) _pairs[at].Contact = contact;
            return true;
        }
        if (_count == _pairs.Length) Array.Resize(ref _pairs, _count * 2);
        _pairs[_count] = new Pair { A = a, B = b, Key = key, Contact = contact, SeenInStep = _step, Fresh = true };
        _index[key] = _count;
        _count++;
        return true;
    }

    // An ended pair stays in place, marked, until enough have gathered: closing the gaps moves every pair after
    // them, so it is done once for many ends rather than in every step that has one.
    private void Remove(int i)
    {
        _pairs[i].Removed = true;
        _pairs[i].Contact = null;
        _index.Remove(_pairs[i].Key);
        _removed++;
    }

    private void CompactIfSparse()
    {
        if (_removed == 0 || (_removed < 32 && _removed * 2 < _count)) return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            if (_pairs[read].Removed) continue;
            if (write != read)
            {
                _pairs[write] = _pairs[read];
                _index[_pairs[write].Key] = write;
            }
            write++;
        }
        Array.Clear(_pairs, write, _count - write);
        _count = write;
        _removed = 0;
    }

    // ---- kinematic pairs Aether does not make ----------------------------------------------------

    private void FindKinematicPairs(World world, Body body)
    {
        body.GetTransform(out _gapTransform);
        for (int f = 0; f < body.FixtureList.Count; f++)
        {
            Fixture fixture = body.FixtureList[f];
            _gapFixture = fixture;
            bool trigger = fixture.Tag is Collider { IsTrigger: true };
            Shape shape = fixture.Shape;
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB box, ref _gapTransform, child);
                // A trigger pairs with anything fixed it overlaps; a solid fixture only with fixed triggers.
                if (trigger) world.QueryAABB(_gapCallback, ref box);
                else MeetFixedTriggers(box);
            }
        }
        _gapFixture = null;
    }

    private void MeetFixedTriggers(AABB box)
    {
        Body mine = _gapFixture!.Body;
        // Widened by the touch margin, so shapes that touch within it are never cut by the box test.
        var margin = new nkast.Aether.Physics2D.Common.Vector2(ShapePart.TouchDistance);
        box.LowerBound -= margin;
        box.UpperBound += margin;
        for (int i = 0; i < _fixedTriggers.Count; i++)
        {
            Collider trigger = _fixedTriggers[i];
            if (trigger.Body is not Body other || other == mine || !other.Enabled) continue;
            other.GetTransform(out Transform xf);
            for (int f = 0; f < trigger.Fixtures.Count; f++)
            {
                Fixture candidate = trigger.Fixtures[f];
                Shape shape = candidate.Shape;
                for (int child = 0; child < shape.ChildCount; child++)
                {
                    shape.ComputeAABB(out AABB near, ref xf, child);
                    if (!AABB.TestOverlap(ref box, ref near)) continue;
                    OnGapCandidate(candidate);
                    break;
                }
            }
        }
    }

    private bool OnGapCandidate(Fixture other)
    {
        Fixture mine = _gapFixture!;
        Body otherBody = other.Body;
        if (otherBody == mine.Body || otherBody.BodyType == BodyType.Dynamic) return true;
        if (mine.Tag is not Collider a || other.Tag is not Collider b) return true;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (!ShapePart.LayersMeet(mine, other)) return true;
        otherBody.GetTransform(out Transform otherTransform);
        if (ShapePart.FixtureTouches(a, mine, _gapTransform, b, otherTransform)) Mark(a, b, null);
        return true;
    }

    /// <summary>The same test Aether uses to decide that a trigger contact is touching.</summary>
    private static bool StillTouching(Collider a, Collider b)
    {
        if (!a.Attached || !b.Attached || a.Body is not Body bodyA || b.Body is not Body bodyB) return false;
        if (bodyA == bodyB || !bodyA.Enabled || !bodyB.Enabled) return false;
        if (bodyA.BodyType == BodyType.Static && bodyB.BodyType == BodyType.Static) return false;
        if (!a.IsTrigger && !b.IsTrigger) return false;
        bodyA.GetTransform(out Transform xfA);
        bodyB.GetTransform(out Transform xfB);
        return ShapePart.CollidersTouch(a, xfA, b, xfB);
    }

    // ---- delivery -------------------------------------------------------------------------------

    /// <summary>To the behaviours of the collider's entity, and of its body's entity when that is an ancestor.</summary>
    private void Deliver(Collider self, Collider other, Report report)
    {
        Entity e = self.Entity;
        DeliverTo(e, other, report);
        RigidBody? rb = self.Attached ? self.Body?.Tag as RigidBody : e.GetComponentInParent<RigidBody>();
        if (rb is not null && rb.Entity != e) DeliverTo(rb.Entity, other, report);
    }

    private void DeliverTo(Entity e, Collider other, Report report)
    {
        BehaviourHooks wanted = report switch
        {
            Report.Begin => BehaviourHooks.TriggerBegin,
            Report.Persist => BehaviourHooks.TriggerPersist,
            _ => BehaviourHooks.TriggerEnd,
        };
        if ((e.BehaviourHooks & wanted) == 0) return;
        var components = e.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.Overridden & wanted) == 0 || !b.IsLive) continue;
            try
            {
                switch (report)
                {
                    case Report.Begin: b.OnTriggerBegin(other); break;
                    case Report.Persist: b.OnTriggerPersist(other); break;
                    case Report.End: b.OnTriggerEnd(other); break;
                }
            }
            catch (Exception ex)
            {
                string hook = report switch
                {
                    Report.Begin => nameof(Behaviour.OnTriggerBegin),
                    Report.Persist => nameof(Behaviour.OnTriggerPersist),
                    _ => nameof(Behaviour.OnTriggerEnd),
                };
                _log.Error($"{b.GetType().Name}.{hook} on '{e.Path}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
