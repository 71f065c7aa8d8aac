using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Sendero.Platform.Physics;

/// <summary>
/// Decides, step by step, which moving bodies Aether sweeps. Aether sweeps (its time-of-impact pass, run after
/// the solver) every dynamic body against every fixed or kinematic collider it touches. A body whose continuous
/// collision is switched off has those contacts switched off for the sweeps, and back on after the step; every
/// other awake moving body is swept. Aether's own switch (IgnoreCCD) cannot say this: it counts only on bullets
/// and on the fixed side.
/// </summary>
/// <remarks>
/// Sweeping only the bodies fast enough to pass through the thinnest collider they can meet was tried: slow
/// drops left unswept met walls differently, pools flowed differently, and finely balanced levels turned out
/// otherwise (a solution lost, wrong orders won).
/// </remarks>
internal sealed class SweepSelection
{
    private readonly List<Body> _fixedBodies = new();
    private readonly List<Contact> _leftOut = new();
    private bool _layoutChanged = true;
    private bool _prepared;
    private Contact? _firstBeforePairs;

    /// <summary>A fixed or kinematic body or collider came, went or changed kind: the fixed bodies are looked for
    /// again before the next step.</summary>
    public void LayoutChanged() => _layoutChanged = true;

    /// <summary>Before the bodies are prepared for a step: the fixed bodies, if the level changed.</summary>
    public void BeforeStep(List<RigidBody> bodies, List<Collider> colliders)
    {
        if (_layoutChanged) FindFixedBodies(bodies, colliders);
    }

    /// <summary>Aether is about to look for new pairs; inside the step that is after the solver and after each sweep's hit.</summary>
    public void BeforePairs(World world)
    {
        if (world.IsLocked) _firstBeforePairs = world.ContactManager.ContactList.Next;
    }

    /// <summary>
    /// New pairs were looked for. The first time in the locked world the solver is done: each body is judged,
    /// and the contacts with fixed and kinematic bodies of the ones that go without sweeps are switched off;
    /// later calls (between sweeps) catch the new contacts of those bodies. Switching them off any earlier would
    /// take them out of the solve itself.
    /// </summary>
    public void AfterPairs(World world, List<RigidBody> bodies)
    {
        if (!world.IsLocked) return;
        if (!_prepared)
        {
            _prepared = true;
            Judge(bodies);
            LeaveOutUnswept();
            return;
        }
        // Aether puts new contacts at the head of its list.
        ContactListHead head = world.ContactManager.ContactList;
        for (Contact c = head.Next; c != _firstBeforePairs && c != head; c = c.Next)
        {
            Body a = c.FixtureA.Body, b = c.FixtureB.Body;
            if ((Unswept(a) && b.BodyType != BodyType.Dynamic) || (Unswept(b) && a.BodyType != BodyType.Dynamic)) LeaveOut(c);
        }
    }

    /// <summary>After the step: every contact switched off for the sweeps is on again.</summary>
    public void AfterStep()
    {
        for (int i = 0; i < _leftOut.Count; i++) _leftOut[i].Enabled = true;
        _leftOut.Clear();
        _prepared = false;
        _firstBeforePairs = null;
    }

    /// <summary>A new world: everything is looked for afresh before the next step.</summary>
    public void Reset()
    {
        _leftOut.Clear();
        _fixedBodies.Clear();
        _prepared = false;
        _firstBeforePairs = null;
        _layoutChanged = true;
    }

    private static void Judge(List<RigidBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            rb.SweptThisStep = rb.ContinuousCollision && rb.Body is { Enabled: true, Awake: true, BodyType: BodyType.Dynamic };
        }
    }

    // Walked from the fixed side: far fewer contacts than the moving bodies have among themselves.
    private void LeaveOutUnswept()
    {
        for (int i = 0; i < _fixedBodies.Count; i++)
        {
            Body fixedBody = _fixedBodies[i];
            if (!fixedBody.Enabled) continue;
            for (ContactEdge? edge = fixedBody.ContactList; edge is not null; edge = edge.Next)
                if (edge.Other is { BodyType: BodyType.Dynamic, Awake: true } other && Unswept(other)) LeaveOut(edge.Contact);
        }
    }

    private static bool Unswept(Body body) =>
        body.BodyType == BodyType.Dynamic && body.Tag is RigidBody { SweptThisStep: false };

    private void LeaveOut(Contact c)
    {
        if (!c.Enabled) return;
        c.Enabled = false;
        _leftOut.Add(c);
    }

    // The fixed and kinematic bodies. A trigger's own body is not among them: Aether never sweeps against it
    // (see PhysicsWorld.AttachCollider).
    private void FindFixedBodies(List<RigidBody> bodies, List<Collider> colliders)
    {
        _layoutChanged = false;
        _fixedBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Body is { BodyType: not BodyType.Dynamic } body) _fixedBodies.Add(body);
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].IsTrigger && colliders[i].OwnBody is Body own) _fixedBodies.Add(own);
    }
}
