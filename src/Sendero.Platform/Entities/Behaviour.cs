using Sendero.Platform.Physics;
using Sendero.Platform.Routines;

namespace Sendero.Platform.Entities;

/// <summary>
/// A scripted component. Its lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, the first time its entity is active in the hierarchy (at scene build,
/// at spawn, or at a later activation). In a newly built scene every OnCreate runs before any OnFirstFrame.</item>
/// <item><see cref="OnEnabled"/> after OnCreate and each time it becomes live again; <see cref="OnDisabled"/>
/// each time it stops being live (disabled, entity deactivated, entity destroyed).</item>
/// <item><see cref="OnFirstFrame"/> once, in the every-frame phase of its first live frame, before its first
/// <see cref="OnFrame"/>; then OnFrame every frame while live.</item>
/// <item>Trigger hooks in the physics phase, pointer hooks in the pointer phase, <see cref="OnAfterRender"/>
/// after the world is drawn, all only while live.</item>
/// <item><see cref="OnDestroyed"/> once, when its entity is destroyed or the scene ends.</item>
/// </list>
/// Routines started by a behaviour end when its entity is deactivated or destroyed, or on <see cref="StopAllRoutines"/>.
/// Named messages find its methods by name, public or not, with no argument or one int or float.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool FirstFrameDone;
    internal bool InFrameList;
    private BehaviourHooks? _overridden;

    /// <summary>Which of the hooks that run every frame or every step this behaviour's type has its own steps for;
    /// the others are not called at all (a level has hundreds of drops whose behaviours have none).</summary>
    internal BehaviourHooks Overridden => _overridden ??= BehaviourHookTable.Of(GetType());

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerPersist(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }
    protected internal virtual void OnPointerOver() { }
    protected internal virtual void OnPointerLeave() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAfterRender() { }

    /// <summary>Starts a routine; its first step runs now, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Engine.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Notes once, at creation, a component the behaviour looked up and did not find; the steps that
    /// use it skip themselves.</summary>
    protected void WarnIfMissing(object? part, string what)
    {
        if (part is null) Log.Warning($"{GetType().Name} on '{Entity.Path}': no {what} found; the steps that use it are skipped.");
    }

    /// <summary>The component of that type on this entity; missing, it is noted once (see WarnIfMissing).</summary>
    protected T? GetOwnComponent<T>() where T : class
    {
        T? found = Entity.GetComponent<T>();
        WarnIfMissing(found, typeof(T).Name);
        return found;
    }

    /// <summary>The component of that type on this entity or its nearest ancestor; missing, it is noted once.</summary>
    protected T? GetOwnComponentInParent<T>() where T : class
    {
        T? found = Entity.GetComponentInParent<T>();
        WarnIfMissing(found, typeof(T).Name);
        return found;
    }

    // Shortcuts to the services behaviours use most.
    protected Services.GameTime Time => Engine.Time;
    protected Services.Log Log => Engine.Log;
    protected Scene Scene => Entity.Scene;
}
