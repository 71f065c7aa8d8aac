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
/// </summary>
internal sealed class TriggerContacts
{
    private enum Report : byte { None, Begin, Persist, End }

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int SeenInStep;
        public bool Fresh;
        public bool Removed;
        public Report Event;
    }

    private readonly Log _log;
    private readonly Dictionary<long, int> _index = new();
    private readonly List<Collider> _endQueue = new();
    private readonly QueryReportFixtureDelegate _gapCallback;
    private Pair[] _pairs = new Pair[64];
    private int _count;
    private int _step;

    // State of the kinematic gap query in progress.
    private Fixture? _gapFixture;
    private Transform _gapTransform;

    public TriggerContacts(Log log)
    {
        _log = log;
        _gapCallback = OnGapCandidate;
    }

    public int Count => _count;

    public void Clear()
    {
        for (int i = 0; i < _endQueue.Count; i++) _endQueue[i].PendingEnd = false;
        _endQueue.Clear();
        Array.Clear(_pairs, 0, _count);
        _count = 0;
        _index.Clear();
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
                _pairs[i].Removed = true;
                Deliver(a, b, Report.End);
                Deliver(b, a, Report.End);
            }
        }
        for (int q = 0; q < _endQueue.Count; q++) _endQueue[q].PendingEnd = false;
        _endQueue.Clear();
        Compact();
    }

    /// <summary>After a step: find the touching trigger pairs, then report begins, persists and ends.</summary>
    public void CollectAndReport(World world, List<RigidBody> bodies)
    {
        _step++;

        ContactListHead head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider ca || c.FixtureB.Tag is not Collider cb) continue;
            if (ca.IsTrigger || cb.IsTrigger) Mark(ca, cb);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            Body? body = bodies[i].Body;
            if (body is null || !body.Enabled || body.BodyType != BodyType.Kinematic) continue;
            FindKinematicPairs(world, body);
        }

        int count = _count;
        for (int i = 0; i < count; i++)
        {
            ref Pair p = ref _pairs[i];
            if (p.A.PendingEnd || p.B.PendingEnd) { p.Event = Report.None; continue; }
            if (p.SeenInStep == _step) p.Event = p.Fresh ? Report.Begin : Report.Persist;
            else p.Event = StillTouching(p.A, p.B) ? Report.Persist : Report.End;
            p.Fresh = false;
        }

        bool anyRemoved = false;
        for (int i = 0; i < count; i++)
        {
            Report report = _pairs[i].Event;
            if (report == Report.None) continue;
            Collider a = _pairs[i].A, b = _pairs[i].B;
            // A hook earlier in this walk took one of them out: the queued end speaks for the pair.
            if (a.PendingEnd || b.PendingEnd) continue;
            if (report == Report.End)
            {
                _pairs[i].Removed = true;
                anyRemoved = true;
            }
            Deliver(a, b, report);
            Deliver(b, a, report);
        }
        if (anyRemoved) Compact();
    }

    private void Mark(Collider a, Collider b)
    {
        if (a == b || a.PendingEnd || b.PendingEnd) return;
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (_index.TryGetValue(key, out int at))
        {
            _pairs[at].SeenInStep = _step;
            return;
        }
        if (_count == _pairs.Length) Array.Resize(ref _pairs, _count * 2);
        _pairs[_count] = new Pair { A = a, B = b, Key = key, SeenInStep = _step, Fresh = true };
        _index[key] = _count;
        _count++;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            if (_pairs[read].Removed)
            {
                _index.Remove(_pairs[read].Key);
                continue;
            }
            if (write != read)
            {
                _pairs[write] = _pairs[read];
                _index[_pairs[write].Key] = write;
            }
            write++;
        }
        Array.Clear(_pairs, write, _count - write);
        _count = write;
    }

    // ---- kinematic pairs Aether does not make ----------------------------------------------------

    private void FindKinematicPairs(World world, Body body)
    {
        body.GetTransform(out _gapTransform);
        for (int f = 0; f < body.FixtureList.Count; f++)
        {
            Fixture fixture = body.FixtureList[f];
            _gapFixture = fixture;
            Shape shape = fixture.Shape;
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB box, ref _gapTransform, child);
                world.QueryAABB(_gapCallback, ref box);
            }
        }
        _gapFixture = null;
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
        if (ShapePart.FixtureTouches(a, mine, _gapTransform, b, otherTransform)) Mark(a, b);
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
        var components = e.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsLive) continue;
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
