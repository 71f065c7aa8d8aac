namespace Sendero.Platform.Entities;

/// <summary>
/// Drives entities and behaviours through their lifecycle. Changes to what runs are queued here and committed
/// at fixed points of the frame: newcomers join the frame list at the start of the every-frame phase,
/// destructions take effect at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Behaviour> _frameList = new();
    private readonly List<Behaviour> _newcomers = new();
    private readonly List<Entity> _destroyNow = new();
    private readonly List<(Entity Entity, double DueAt)> _destroyLater = new();
    private readonly List<Component> _destroyComponents = new();
    private bool _frameListHasDead;

    internal Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Behaviours taking part in frames, in the order they first became live.</summary>
    public IReadOnlyList<Behaviour> FrameList => _frameList;

    // ---- entering ---------------------------------------------------------------------------

    internal void Enter(Entity root)
    {
        if (root.IsLive) return;
        Register(root);
        root.RefreshActiveInHierarchy();
    }

    /// <summary>A newly built scene: every entity is registered and its active flags set before the first
    /// creation step runs, so a creation step can find any entity of the scene.</summary>
    internal void EnterScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) if (!roots[i].IsLive) Register(roots[i]);
        var becameActive = new List<Entity>();
        for (int i = 0; i < roots.Count; i++) roots[i].RefreshActiveInHierarchySilently(becameActive);
        for (int i = 0; i < becameActive.Count; i++)
            if (becameActive[i].ActiveInHierarchy) ActivationChanged(becameActive[i], true);
    }

    private void Register(Entity e)
    {
        e.IsLive = true;
        var cs = e.Components;
        for (int i = 0; i < cs.Count; i++) RegisterComponent(cs[i]);
        for (int i = 0; i < e.Children.Count; i++) Register(e.Children[i]);
    }

    private void RegisterComponent(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        Guard(c, "registering", static c => c.OnRegistered());
    }

    internal void ComponentAdded(Component c)
    {
        RegisterComponent(c);
        if (c is Behaviour b && c.Entity.ActiveInHierarchy) Create(b);
        UpdateLive(c);
    }

    // ---- activation -------------------------------------------------------------------------

    internal void ActivationChanged(Entity e, bool active)
    {
        // Components added by a hook meanwhile are handled by ComponentAdded.
        var list = e.Components;
        int count = list.Count;
        if (active)
        {
            for (int i = 0; i < count; i++)
                if (list[i] is Behaviour b) Create(b);
        }
        else
        {
            _engine.Routines.StopAllOf(e);
        }
        for (int i = 0; i < count && i < list.Count; i++) UpdateLive(list[i]);
    }

    internal void ComponentLiveChanged(Component c, bool live) => UpdateLive(c);

    private void Create(Behaviour b)
    {
        if (b.Created) return;
        b.Created = true;
        Guard(b, nameof(Behaviour.OnCreate), static b => b.OnCreate());
    }

    private void UpdateLive(Component c)
    {
        bool live = c.IsLive;
        if (c.LastLive == live) return;
        c.LastLive = live;
        if (c is Behaviour b)
        {
            if (live)
            {
                if (!b.InFrameList)
                {
                    b.InFrameList = true;
                    _newcomers.Add(b);
                }
                Guard(b, nameof(Behaviour.OnEnabled), static b => b.OnEnabled());
            }
            else
            {
                Guard(b, nameof(Behaviour.OnDisabled), static b => b.OnDisabled());
            }
        }
        else
        {
            if (live) Guard(c, "activating", static c => c.OnActiveChanged(true));
            else Guard(c, "deactivating", static c => c.OnActiveChanged(false));
        }
    }

    // ---- the every-frame phase ----------------------------------------------------------------

    internal void CommitNewcomers()
    {
        if (_newcomers.Count == 0) return;
        _frameList.AddRange(_newcomers);
        _newcomers.Clear();
    }

    /// <summary>Before-first-frame steps of newcomers first, then every live behaviour's every-frame step.</summary>
    internal void RunFrameHooks()
    {
        CommitNewcomers();
        int count = _frameList.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = _frameList[i];
            if (b.FirstFrameDone || !b.IsLive) continue;
            b.FirstFrameDone = true;
            Guard(b, nameof(Behaviour.OnFirstFrame), static b => b.OnFirstFrame());
        }
        for (int i = 0; i < count; i++)
        {
            Behaviour b = _frameList[i];
            if ((b.Overridden & BehaviourHooks.Frame) == 0 || !b.FirstFrameDone || !b.IsLive) continue;
            Guard(b, nameof(Behaviour.OnFrame), static b => b.OnFrame());
        }
    }

    internal void RunAfterRenderHooks()
    {
        int count = _frameList.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = _frameList[i];
            if ((b.Overridden & BehaviourHooks.AfterRender) != 0 && b.FirstFrameDone && b.IsLive)
                Guard(b, nameof(Behaviour.OnAfterRender), static b => b.OnAfterRender());
        }
    }

    // ---- destruction ------------------------------------------------------------------------

    internal void QueueDestroy(Entity e, float delaySeconds)
    {
        if (e.IsDestroyed) return;
        if (delaySeconds <= 0)
        {
            if (e.DestroyQueued) return;
            e.DestroyQueued = true;
            _destroyNow.Add(e);
        }
        else
        {
            _destroyLater.Add((e, _engine.Time.Now + delaySeconds));
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (c.Destroyed || c.Entity.IsDestroyed) return;
        c.Destroyed = true;
        if (c is Behaviour b) _engine.Routines.StopAll(b);
        UpdateLive(c);
        _destroyComponents.Add(c);
    }

    /// <summary>End of frame: destructions due now take effect.</summary>
    internal void CommitDestructions()
    {
        // Single components first: an entity destroyed in the same commit then meets only what is left on it.
        for (int i = 0; i < _destroyComponents.Count; i++) RemoveDestroyed(_destroyComponents[i]);
        _destroyComponents.Clear();

        double now = _engine.Time.Now;
        for (int i = _destroyLater.Count - 1; i >= 0; i--)
        {
            var (e, due) = _destroyLater[i];
            if (e.IsDestroyed) { _destroyLater.RemoveAt(i); continue; }
            if (now + 1e-6 < due) continue;
            _destroyLater.RemoveAt(i);
            if (!e.DestroyQueued) { e.DestroyQueued = true; _destroyNow.Add(e); }
        }
        // A destroyed behaviour may destroy more; those go in the same commit.
        for (int i = 0; i < _destroyNow.Count; i++) DestroyNow(_destroyNow[i]);
        _destroyNow.Clear();

        if (_frameListHasDead)
        {
            _frameList.RemoveAll(static b => b.Destroyed || b.Entity.IsDestroyed);
            _newcomers.RemoveAll(static b => b.Destroyed || b.Entity.IsDestroyed);
            _frameListHasDead = false;
        }
    }

    private void DestroyNow(Entity e)
    {
        if (e.IsDestroyed) return;
        // Children go first, so a parent's hooks see them already gone.
        for (int i = e.Children.Count - 1; i >= 0; i--) DestroyNow(e.Children[i]);
        End(e);
        if (e.Parent is null) e.Scene.RemoveRoot(e);
        else e.Parent.RemoveChildOnDestroy(e);
    }

    private void RemoveDestroyed(Component c)
    {
        Entity e = c.Entity;
        if (e.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.Created) Guard(b, nameof(Behaviour.OnDestroyed), static b => b.OnDestroyed());
            _frameListHasDead = true;
        }
        if (c.Registered)
        {
            c.Registered = false;
            Guard(c, "unregistering", static c => c.OnUnregistered());
        }
        e.RemoveComponentOnDestroy(c);
    }

    private void End(Entity e)
    {
        if (e.IsDestroyed) return;
        // IsDestroyed makes every component not live; let them hear about it first.
        e.IsDestroyed = true;
        _engine.Routines.StopAllOf(e);
        var cs = e.Components;
        for (int i = 0; i < cs.Count; i++) UpdateLive(cs[i]);
        for (int i = 0; i < cs.Count; i++)
        {
            Component c = cs[i];
            if (c is Behaviour b && b.Created) Guard(b, nameof(Behaviour.OnDestroyed), static b => b.OnDestroyed());
            if (c.Registered)
            {
                c.Registered = false;
                Guard(c, "unregistering", static c => c.OnUnregistered());
            }
        }
        _frameListHasDead = true;
    }

    /// <summary>A scene load: every entity, behaviour and routine of the old scene ends.</summary>
    internal void EndScene(Scene scene)
    {
        var all = new List<Entity>();
        scene.CollectAll(all);
        for (int i = all.Count - 1; i >= 0; i--) End(all[i]);
        scene.Ended = true;
        _engine.Routines.Clear();
        _frameList.Clear();
        _newcomers.Clear();
        _destroyNow.Clear();
        _destroyLater.Clear();
        _destroyComponents.Clear();
        _frameListHasDead = false;
    }

    // ---- guarded hook calls -----------------------------------------------------------------

    /// <summary>A failing hook stops only its own step; the failure goes to the log.</summary>
    private void Guard<T>(T component, string hook, Action<T> call) where T : Component
    {
        try
        {
            call(component);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"{component.GetType().Name}.{hook} on '{component.Entity.Path}' failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
