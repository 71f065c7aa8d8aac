namespace Sendero.Platform.Entities;

/// <summary>The entities of one loaded scene. A scene load ends them all and builds the next.</summary>
public sealed class Scene
{
    private readonly List<Entity> _roots = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Materials = new Rendering.SceneMaterials(() => engine.Rendering.Materials);
    }

    public Engine Engine { get; }
    public string Name { get; }
    public IReadOnlyList<Entity> Roots => _roots;
    public bool Ended { get; internal set; }

    /// <summary>This scene's own copies of the materials, one per name.</summary>
    public Rendering.SceneMaterials Materials { get; }

    /// <summary>A new entity that is not yet part of the running scene: give it components and children,
    /// then <see cref="Enter"/> it (or let the scene build do so).</summary>
    public Entity CreateEntity(string name, Entity? parent = null)
    {
        var e = new Entity(this, name);
        if (parent is null) _roots.Add(e);
        else parent.AttachChildWhileBuilding(e);
        return e;
    }

    /// <summary>Brings a created entity and its children into the running scene: their creation steps run now.</summary>
    public void Enter(Entity root) => Engine.Lifecycle.Enter(root);

    /// <summary>Spawns a copy of a template at a world position, optionally under a parent.</summary>
    public Entity Spawn(Template template, System.Numerics.Vector2 position, Entity? parent = null)
    {
        Entity e = template.Build(this, parent);
        e.Position = position;
        Enter(e);
        return e;
    }

    /// <summary>Spawns a copy of a template under a parent, placed by the template's own local position,
    /// rotation and scale relative to that parent.</summary>
    public Entity SpawnAsChild(Template template, Entity parent)
    {
        Entity e = template.Build(this, parent);
        Enter(e);
        return e;
    }

    internal void AddRoot(Entity e) => _roots.Add(e);
    internal void RemoveRoot(Entity e) => _roots.Remove(e);

    /// <summary>The first active entity of that name, in tree order.</summary>
    public Entity? Find(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            Entity? found = FindIn(_roots[i], name, activeOnly: true);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first entity of that name, active or not.</summary>
    public Entity? FindIncludingInactive(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            Entity? found = FindIn(_roots[i], name, activeOnly: false);
            if (found is not null) return found;
        }
        return null;
    }

    private static Entity? FindIn(Entity e, string name, bool activeOnly)
    {
        if (e.IsDestroyed) return null;
        if (activeOnly && !e.ActiveInHierarchy) return null;
        if (e.Name == name) return e;
        for (int i = 0; i < e.Children.Count; i++)
        {
            Entity? found = FindIn(e.Children[i], name, activeOnly);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every entity, depth first in tree order.</summary>
    public void CollectAll(List<Entity> into)
    {
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i], into);
    }

    private static void Collect(Entity e, List<Entity> into)
    {
        into.Add(e);
        for (int i = 0; i < e.Children.Count; i++) Collect(e.Children[i], into);
    }

    public void GetComponentsInScene<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(into, includeInactive);
    }

    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            T? c = _roots[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
