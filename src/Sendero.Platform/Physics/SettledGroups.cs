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

    public void AfterStep(List<RigidBody> bodies, float dt)
    {
        bool anyReady = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            if (rb.Body is not Body body || !body.Enabled || body.BodyType == BodyType.Static) continue;
            if (!body.Awake)
            {
                rb.StillTime = 0f;
                continue;
            }
            rb.StillTime = IsStill(rb, body) ? rb.StillTime + dt : 0f;
            if (rb.SleepSpeed > 0f && rb.StillTime >= Settings.TimeToSleep) anyReady = true;
        }
        if (!anyReady) return;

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

    // Walks the whole group, so each group is looked at once a step; true when every member has been still long enough.
    private bool GatherGroup(RigidBody seed)
    {
        _group.Clear();
        _toVisit.Clear();
        seed.VisitStamp = _stamp;
        _toVisit.Add(seed);
        bool settled = true;
        while (_toVisit.Count > 0)
        {
            RigidBody rb = _toVisit[^1];
            _toVisit.RemoveAt(_toVisit.Count - 1);
            _group.Add(rb);
            Body body = rb.Body!;
            // A member already asleep is as still as can be; Aether wakes it if the rest is not.
            if (body.Awake && rb.StillTime < Settings.TimeToSleep) settled = false;
            for (ContactEdge? edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                Contact contact = edge.Contact;
                if (!contact.Enabled || !contact.IsTouching) continue;
                Body other = edge.Other;
                if (other.BodyType == BodyType.Static || other.Tag is not RigidBody next || next.VisitStamp == _stamp) continue;
                next.VisitStamp = _stamp;
                _toVisit.Add(next);
            }
        }
        return settled;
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
