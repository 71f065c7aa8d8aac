namespace Sendero.Platform.Entities;

/// <summary>
/// Something an entity carries: a sprite, a body, a collider, a behaviour.
/// Platform components hook into their system through <see cref="OnRegistered"/> (the entity entered the
/// scene), <see cref="OnActiveChanged"/> (the component became live or stopped being live: its entity's
/// active-in-hierarchy flag or its own enabled flag changed) and <see cref="OnUnregistered"/>
/// (the entity was destroyed or its scene ended).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Entity Entity { get; internal set; } = null!;
    public Engine Engine => Entity.Engine;

    /// <summary>A disabled component stays on its entity but takes no part in its system.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool wasLive = IsLive;
            _enabled = value;
            if (Entity is not null && Entity.IsLive && wasLive != IsLive) Engine.Lifecycle.ComponentLiveChanged(this, IsLive);
        }
    }

    /// <summary>Enabled, not destroyed, on a live entity that is active in the hierarchy.</summary>
    public bool IsLive => _enabled && !Destroyed && Entity is not null && Entity.IsLive && Entity.ActiveInHierarchy && !Entity.IsDestroyed;

    internal bool Registered;
    internal bool LastLive;

    /// <summary>Destroyed on its own (<see cref="Entity.DestroyComponent"/>): no longer live, and off its
    /// entity at the end of the frame.</summary>
    internal bool Destroyed;

    protected internal virtual void OnRegistered() { }
    protected internal virtual void OnActiveChanged(bool live) { }
    protected internal virtual void OnUnregistered() { }
}
