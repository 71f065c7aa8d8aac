using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Sendero.Platform.Physics;

/// <summary>
/// Puts settled groups to sleep. Aether lets a group of touching bodies sleep only once every one of them is
/// slower than 1 cm/s; a pool of frictionless drops never gets that still, so it would be solved every step
/// for as long as the level lasts. Bodies with a <see cref="RigidBody.SleepSpeed"/> count as still below that
/// speed instead. After each step, a group (bodies joined by touching solid contacts, through moving and
/// kinematic bodies but not through fixed ones) that holds such a body and has been still, every member by its
/// own measure, for as long as Aether asks (half a second), is put to sleep at once. It wakes the way any
/// sleeping body does: something awake touches it, or what it rests on moves or goes.
/// </summary>
internal sealed class SettledGroups
{
    private readonly List<RigidBody> _group = new();
    private readonly List<RigidBody> _toVisit = new();
    private int _stamp;
    private bool _anyReady;

    /// <summary>After the step, for each moving or kinematic body in the world: how long it has been still.</summary>
    public void Track(RigidBody rb, Body body, float dt)
    {
        if (!body.Awake)
        {
            rb.StillTime = 0f;
            return;
        }
        rb.StillTime = IsStill(rb, body) ? rb.StillTime + dt : 0f;
        if (rb.SleepSpeed > 0f && rb.StillTime >= Settings.TimeToSleep) _anyReady = true;
    }

    /// <summary>Once every body has been tracked: the groups that have all been still long enough go to sleep.</summary>
    public void SleepSettledGroups(List<RigidBody> bodies)
    {
        if (!_anyReady) return;
        _anyReady = false;

        // A group can hold every body: room for all of them is made once, not a little at a time in the middle of play.
        if (_group.Capacity < bodies.Count)
        {
            _group.Capacity = bodies.Count;
            _toVisit.Capacity = bodies.Count;
        }
        _stamp++;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            if (rb.SleepSpeed <= 0f || rb.StillTime < Settings.TimeToSleep || rb.VisitStamp == _stamp) continue;
            if (rb.Body is not Body { Awake: true }) continue;
            if (GatherGroup(rb)) PutToSleep();
        }
        _group.Clear();
    }

    private static bool IsStill(RigidBody rb, Body body)
    {
        float speed = rb.SleepSpeed > 0f ? rb.SleepSpeed : Settings.LinearSleepTolerance;
        float angular = body.AngularVelocity;
        return body.LinearVelocity.LengthSquared() <= speed * speed
            && angular * angular <= Settings.AngularSleepTolerance * Settings.AngularSleepTolerance;
    }

    // Walks the seed's group, stopping at the first member that has not been still long enough; a group that
    // failed is marked, so the walk from any other seed of it stops as soon as it meets the mark. True when the
    // whole group was walked and every member may sleep.
    private bool GatherGroup(RigidBody seed)
    {
        _group.Clear();
        _toVisit.Clear();
        seed.VisitStamp = _stamp;
        _toVisit.Add(seed);
        while (_toVisit.Count > 0)
        {
            RigidBody rb = _toVisit[^1];
            _toVisit.RemoveAt(_toVisit.Count - 1);
            _group.Add(rb);
            for (ContactEdge? edge = rb.Body!.ContactList; edge is not null; edge = edge.Next)
            {
                Contact contact = edge.Contact;
                if (!contact.Enabled || !contact.IsTouching) continue;
                Body other = edge.Other;
                if (other.BodyType == BodyType.Static || other.Tag is not RigidBody next) continue;
                if (next.VisitStamp == _stamp)
                {
                    if (next.FailedStamp != _stamp) continue;
                    MarkFailed();
                    return false;
                }
                next.VisitStamp = _stamp;
                // A member already asleep is as still as can be; Aether wakes it if the rest is not.
                if (other.Awake && next.StillTime < Settings.TimeToSleep)
                {
                    next.FailedStamp = _stamp;
                    MarkFailed();
                    return false;
                }
                _toVisit.Add(next);
            }
        }
        return true;
    }

    private void MarkFailed()
    {
        for (int i = 0; i < _group.Count; i++) _group[i].FailedStamp = _stamp;
        for (int i = 0; i < _toVisit.Count; i++) _toVisit[i].FailedStamp = _stamp;
    }

    private void PutToSleep()
    {
        for (int i = 0; i < _group.Count; i++)
        {
            _group[i].Body!.Awake = false;
            _group[i].StillTime = 0f;
        }
    }
}
