using System.Numerics;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Messaging;

namespace Sendero.Platform.Entities;

/// <summary>
/// A scene object: name, tag, layer, an own active flag, a local transform under an optional parent,
/// and a list of components. Rotation is in degrees, counter-clockwise, y up.
/// An entity belongs to exactly one scene and ends with it or when destroyed.
/// </summary>
public sealed class Entity
{
    private readonly List<Component> _components = new();
    // The hooks any of its behaviours has steps for, worked out again after a component came or went.
    private BehaviourHooks? _behaviourHooks;
    private readonly List<Entity> _children = new();
    private Entity? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    internal Entity(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public Engine Engine => Scene.Engine;
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }

    /// <summary>Path of the template this entity was spawned from, if any.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>True once the entity has entered its scene (its components are registered).</summary>
    public bool IsLive { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    public Entity? Parent => _parent;
    public IReadOnlyList<Entity> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    public override string ToString() => Path;

    // ---- transform -------------------------------------------------------------------------

    public Vector2 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }
    public Vector2 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector2 Position
    {
        get => _parent is null || _parent.IsIdentityRoot ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent is null || _parent.IsIdentityRoot ? value : _parent.InverseTransformPoint(value);
    }

    // A root at the origin, unturned and unscaled (a container such as a pool's): its children's world pose is their
    // local one, with no sums to do. A pool of drops reads and writes hundreds of those every step.
    private bool IsIdentityRoot =>
        _parent is null && _localRotation == 0f && _localPosition == Vector2.Zero && _localScale == Vector2.One;

    public float Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation + _localRotation;
        set => _localRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>The product of the scales up the parent chain.</summary>
    public Vector2 WorldScale => _parent is null ? _localScale : _parent.WorldScale * _localScale;

    public Vector2 TransformPoint(Vector2 local) =>
        Position + VectorMath.Rotate(local * WorldScale, Rotation);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Vector2 scale = WorldScale;
        Vector2 unrotated = VectorMath.Rotate(world - Position, -Rotation);
        return new Vector2(scale.X == 0 ? 0 : unrotated.X / scale.X, scale.Y == 0 ? 0 : unrotated.Y / scale.Y);
    }

    public void Translate(Vector2 delta) => Position += delta;

    /// <summary>Moves this entity under another parent (or to the root), keeping its world position.</summary>
    public void SetParent(Entity? newParent, bool keepWorldPosition = true)
    {
        if (newParent == _parent) return;
        for (Entity? p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{newParent!.Path}'.");

        Vector2 worldPos = Position;
        float worldRot = Rotation;
        Vector2 worldScale = WorldScale;

        if (_parent is null) Scene.RemoveRoot(this); else _parent._children.Remove(this);
        _parent = newParent;
        if (newParent is null) Scene.AddRoot(this); else newParent._children.Add(this);

        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector2 ps = newParent?.WorldScale ?? Vector2.One;
            _localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
        }
        if (IsLive) RefreshActiveInHierarchy();
    }

    internal void RemoveChildOnDestroy(Entity child) => _children.Remove(child);

    internal void AttachChildWhileBuilding(Entity child)
    {
        child._parent = this;
        _children.Add(child);
    }

    // ---- activation ------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (IsLive) RefreshActiveInHierarchy();
    }

    internal void SetActiveWhileBuilding(bool active) => _activeSelf = active;

    /// <summary>Sets the active-in-hierarchy flags of a subtree without running any hook, and lists the
    /// entities that became active in tree order (a scene build runs their hooks once every flag is right).</summary>
    internal void RefreshActiveInHierarchySilently(List<Entity> becameActive)
    {
        bool now = !IsDestroyed && _activeSelf && (_parent is null || _parent._activeInHierarchy);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (now) becameActive.Add(this);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveInHierarchySilently(becameActive);
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = !IsDestroyed && _activeSelf && (_parent is null || _parent._activeInHierarchy);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            Engine.Lifecycle.ActivationChanged(this, now);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveInHierarchy();
    }

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public void AddComponent(Component component)
    {
        if (component.Entity is not null) throw new InvalidOperationException("A component belongs to one entity.");
        component.Entity = this;
        _components.Add(component);
        _behaviourHooks = null;
        if (IsLive) Engine.Lifecycle.ComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) into.Add(t);
    }

    /// <summary>The first component of type T on this entity or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Entity? e = this; e != null; e = e._parent)
        {
            T? c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of type T on this entity or its descendants, depth first.
    /// Inactive descendants are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && IsLive) return null;
        return FindInSubtree<T>(includeInactive);
    }

    // Below an active entity only the own flags count: during a scene's entry the descendants' hierarchy
    // flags are refreshed after the creation steps of their ancestors, which may already look them up.
    private T? FindInSubtree<T>(bool includeInactive) where T : class
    {
        T? c = GetComponent<T>();
        if (c is not null) return c;
        for (int i = 0; i < _children.Count; i++)
        {
            Entity child = _children[i];
            if (!includeInactive && !child._activeSelf) continue;
            c = child.FindInSubtree<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(into);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>A descendant by a slash-separated path of names ("Panel/Boton").</summary>
    public Entity? FindChild(string path)
    {
        Entity current = this;
        foreach (var part in path.Split('/'))
        {
            Entity? next = null;
            for (int i = 0; i < current._children.Count; i++)
                if (current._children[i].Name == part) { next = current._children[i]; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsDescendantOf(Entity other)
    {
        for (Entity? p = _parent; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    // ---- named messages --------------------------------------------------------------------

    /// <summary>Calls the operation of that name on every behaviour of this entity. Inactive entities get nothing.</summary>
    public void SendMessage(string operation) => MessageDispatch.Send(this, operation, MessageArgument.None);
    public void SendMessage(string operation, int argument) => MessageDispatch.Send(this, operation, MessageArgument.Of(argument));
    public void SendMessage(string operation, float argument) => MessageDispatch.Send(this, operation, MessageArgument.Of(argument));

    /// <summary>Sends the message to this entity and then to each of its ancestors.</summary>
    public void SendMessageUpwards(string operation)
    {
        for (Entity? e = this; e != null; e = e._parent) MessageDispatch.Send(e, operation, MessageArgument.None);
    }
    public void SendMessageUpwards(string operation, int argument)
    {
        for (Entity? e = this; e != null; e = e._parent) MessageDispatch.Send(e, operation, MessageArgument.Of(argument));
    }
    public void SendMessageUpwards(string operation, float argument)
    {
        for (Entity? e = this; e != null; e = e._parent) MessageDispatch.Send(e, operation, MessageArgument.Of(argument));
    }

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Destroys this entity and its children at the end of the current frame.</summary>
    public void Destroy() => Engine.Lifecycle.QueueDestroy(this, 0);

    /// <summary>Destroys this entity after the given seconds of game time.</summary>
    public void Destroy(float delaySeconds) => Engine.Lifecycle.QueueDestroy(this, delaySeconds);

    /// <summary>Destroys one component of this entity, leaving the entity and its other components as they
    /// are. The component stops taking part at once (a collider leaves the physics world, its contacts end at
    /// the next physics phase; a behaviour's routines stop) and is taken off the entity at the end of the frame.
    /// Look-ups no longer find it; the component keeps its <see cref="Component.Entity"/>, so a contact end
    /// reported for it still names the entity. Safe from any hook, contact hooks included.</summary>
    public void DestroyComponent(Component component)
    {
        if (component.Entity != this) throw new ArgumentException($"The component is not on '{Path}'.", nameof(component));
        if (!IsLive)
        {
            // Not in the scene yet: nothing has heard of it.
            _components.Remove(component);
            _behaviourHooks = null;
            return;
        }
        Engine.Lifecycle.QueueDestroy(component);
    }

    internal void RemoveComponentOnDestroy(Component component)
    {
        _components.Remove(component);
        _behaviourHooks = null;
    }

    /// <summary>The often-run hooks that at least one behaviour of the entity has steps for.</summary>
    internal BehaviourHooks BehaviourHooks => _behaviourHooks ??= HooksOfBehaviours();

    private BehaviourHooks HooksOfBehaviours()
    {
        BehaviourHooks hooks = BehaviourHooks.None;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b) hooks |= b.Overridden;
        return hooks;
    }
}
