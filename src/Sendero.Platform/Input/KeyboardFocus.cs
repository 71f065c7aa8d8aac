using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.UI;

namespace Sendero.Platform.Input;

/// <summary>
/// The keyboard's focus, on one of the things on screen a click could press: the UI's interactable buttons
/// (and locked ones whose refusal says something, like a locked level tile) and the world's
/// <see cref="FocusTarget"/>s. Tab and Shift+Tab go through them in reading order, an arrow
/// to the nearest one that way; Enter or Space presses the focused one with a click at its aim through the
/// pointer, so it does just what a click there does. A thing counts only while such a click would reach it:
/// a button under a panel, a pin behind a card or off the screen cannot take the focus, and a button that
/// shows nothing is never offered. The focus shows from the first of those keys until the next real click.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>Aims closer than this in height read as one row.</summary>
    public const float RowTolerance = 24f;

    private readonly Engine _engine;
    private readonly ColliderPicker _picker;
    private readonly List<FocusTarget> _targets = new();
    private readonly List<Focusable> _items = new();
    private readonly List<Collider> _colliders = new();
    private Component? _current;
    private Vector2 _lastAim;
    private bool _hasLastAim;
    private long _collectedFrame = -1;

    internal KeyboardFocus(Engine engine)
    {
        _engine = engine;
        _picker = new ColliderPicker(engine);
    }

    /// <summary>True from a focus key until the next real click; only then is the focus drawn.</summary>
    public bool Visible { get; private set; }

    /// <summary>The focused button or target while the focus shows.</summary>
    public Component? Current => Visible ? _current : null;

    /// <summary>This frame's arrow when there was nothing that way (the level pages turn on it).</summary>
    public FocusDirection? Blocked { get; private set; }

    /// <summary>What could take the focus at the last look, in reading order.</summary>
    public IReadOnlyList<Focusable> Items => _items;

    internal void Add(FocusTarget target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    internal void Remove(FocusTarget target) => _targets.Remove(target);

    /// <summary>Input phase, after the keyboard is read and before the pointer: moves or presses.</summary>
    internal void Update()
    {
        Blocked = null;
        PointerInput pointer = _engine.Pointer;
        if (pointer.ButtonDown && !pointer.PressedByKeyboard) Visible = false;

        KeyboardInput keys = _engine.Keyboard;
        FocusDirection? arrow =
            keys.WasPressed(Key.Left) ? FocusDirection.Left
            : keys.WasPressed(Key.Right) ? FocusDirection.Right
            : keys.WasPressed(Key.Up) ? FocusDirection.Up
            : keys.WasPressed(Key.Down) ? FocusDirection.Down
            : null;
        bool tab = keys.WasPressed(Key.Tab);
        bool press = keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space);
        if (!Visible && !tab && arrow is null && !press) return;

        Collect();
        KeepCurrent();
        if (!Visible)
        {
            // Enter with no focus shown is the screen's default action; any first key shows where the focus is.
            if (press && PressDefaultAction()) return;
            Visible = _current is not null;
            return;
        }
        if (tab) Step(keys.IsDown(Key.Shift) ? -1 : 1);
        else if (arrow is FocusDirection direction) Move(direction);
        if (press) PressCurrent();
    }

    /// <summary>Presses the button marked as the default action of what is on screen (the end card's next
    /// step); false when there is none that a click could reach.</summary>
    public bool PressDefaultAction()
    {
        Collect();
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Button is not { DefaultAction: true }) continue;
            _engine.Pointer.PressAt(_items[i].Aim);
            return true;
        }
        return false;
    }

    /// <summary>The ring round what has the focus now; false while none shows.</summary>
    public bool TryGetRing(out FocusRing ring)
    {
        ring = default;
        if (!Visible || _current is null || !_current.IsLive) return false;
        if (_current is Button button && button.Entity.GetComponent<UiRect>() is UiRect r)
        {
            ring = new FocusRing(r.ScreenRect.Center, r.ScreenRect.Size);
            return true;
        }
        if (_current is FocusTarget target && TryGetWorldRing(target.Entity, out ring)) return true;
        int i = IndexOf(_current);
        if (i < 0) return false;
        ring = new FocusRing(_items[i].Rect.Center, _items[i].Rect.Size);
        return true;
    }

    // ---- what can take the focus ---------------------------------------------------------------

    private void Collect()
    {
        long frame = _engine.Time.FrameCount;
        if (frame == _collectedFrame) return;
        _collectedFrame = frame;
        _items.Clear();

        UiSystem ui = _engine.Rendering.Ui;
        ui.Layout();
        IReadOnlyList<UiNode> nodes = ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Button is not Button b || !b.IsLive || b.Target is null || b.Operation.Length == 0) continue;
            // A locked button counts when a press on it tells the player something (why it is locked).
            if (!b.Interactable && !b.HasRefusalListeners) continue;
            Vector2 aim = nodes[i].Rect.Center;
            if (!OnScreen(aim) || ui.TopButtonAt(aim) != b || !ShowsSomething(nodes, i)) continue;
            _items.Add(new Focusable(b, nodes[i].Rect, aim));
        }

        for (int i = 0; i < _targets.Count; i++)
        {
            FocusTarget t = _targets[i];
            if (!t.IsLive) continue;
            Vector2 worldAim = t.Entity.TransformPoint(t.Aim);
            Vector2 aim = _engine.Pointer.WorldToScreen(worldAim);
            if (!OnScreen(aim) || ui.IsPointerBlocked(aim)) continue;
            if (_picker.TopmostAt(worldAim)?.Entity != t.Entity) continue;
            DesignRect box = TryGetWorldRing(t.Entity, out FocusRing ring) ? BoxAround(ring) : new DesignRect(aim.X, aim.Y, 0, 0);
            _items.Add(new Focusable(t, box, aim));
        }
        SortIntoReadingOrder();
    }

    // A button drawn with nothing (the menu's hidden counter) is no place for the focus.
    private static bool ShowsSomething(IReadOnlyList<UiNode> nodes, int buttonIndex)
    {
        Entity button = nodes[buttonIndex].Entity;
        for (int j = buttonIndex; j < nodes.Count; j++)
        {
            UiNode n = nodes[j];
            if (j > buttonIndex && !n.Entity.IsDescendantOf(button)) break;
            if (n.Image is { Visible: true } image && image.Color.A > 0) return true;
            if (n.Text is { } text && text.Text.Length > 0 && text.Color.A > 0) return true;
        }
        return false;
    }

    // The entity's colliders in its own frame (boxes and circles as drawn, others by their bounds), turned
    // and scaled onto the screen with it.
    private bool TryGetWorldRing(Entity entity, out FocusRing ring)
    {
        ring = default;
        _colliders.Clear();
        entity.GetComponents(_colliders);
        bool any = false;
        Vector2 min = default, max = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!c.IsLive) continue;
            Vector2 half = c switch
            {
                BoxCollider box => box.Size * 0.5f,
                CircleCollider circle => new Vector2(circle.Radius),
                _ => Vector2.Zero,
            };
            Vector2 lo = c.Offset - half, hi = c.Offset + half;
            if (half == Vector2.Zero)
            {
                Bounds2D b = c.Bounds;
                lo = entity.InverseTransformPoint(b.Min);
                hi = entity.InverseTransformPoint(b.Max);
                (lo, hi) = (Vector2.Min(lo, hi), Vector2.Max(lo, hi));
            }
            min = any ? Vector2.Min(min, lo) : lo;
            max = any ? Vector2.Max(max, hi) : hi;
            any = true;
        }
        _colliders.Clear();
        if (!any) return false;

        PointerInput pointer = _engine.Pointer;
        Vector2 localCentre = (min + max) * 0.5f, localHalf = (max - min) * 0.5f;
        Vector2 centre = pointer.WorldToScreen(entity.TransformPoint(localCentre));
        Vector2 alongX = pointer.WorldToScreen(entity.TransformPoint(localCentre + new Vector2(localHalf.X, 0))) - centre;
        Vector2 alongY = pointer.WorldToScreen(entity.TransformPoint(localCentre + new Vector2(0, localHalf.Y))) - centre;
        float rotation = MathF.Atan2(alongX.Y, alongX.X) * 180f / MathF.PI;
        ring = new FocusRing(centre, new Vector2(alongX.Length(), alongY.Length()) * 2f, rotation);
        return true;
    }

    // The screen box round a ring, turned or not.
    private static DesignRect BoxAround(FocusRing ring)
    {
        float a = ring.Rotation * MathF.PI / 180f;
        float cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
        var half = new Vector2(ring.Size.X * cos + ring.Size.Y * sin, ring.Size.X * sin + ring.Size.Y * cos) * 0.5f;
        return new DesignRect(ring.Centre.X - half.X, ring.Centre.Y - half.Y, half.X * 2, half.Y * 2);
    }

    private static bool OnScreen(Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < RenderSystem.DesignWidth && p.Y < RenderSystem.DesignHeight;

    private void SortIntoReadingOrder()
    {
        _items.Sort(ByHeight);
        int row = -1;
        float rowTop = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            if (row < 0 || _items[i].Aim.Y - rowTop > RowTolerance)
            {
                row++;
                rowTop = _items[i].Aim.Y;
            }
            _items[i] = _items[i] with { Row = row };
        }
        _items.Sort(ByRowThenLeft);
    }

    // ---- moving and pressing --------------------------------------------------------------------

    // The focused thing went (a panel closed over it, a pin was pulled): the screen's default action takes
    // the focus, else what is nearest to where it was.
    private void KeepCurrent()
    {
        int index = IndexOf(_current);
        if (index < 0) index = Replacement();
        _current = index >= 0 ? _items[index].Owner : null;
        if (index < 0) return;
        _lastAim = _items[index].Aim;
        _hasLastAim = true;
    }

    private int Replacement()
    {
        if (_items.Count == 0) return -1;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Button is { DefaultAction: true }) return i;
        if (!_hasLastAim) return 0;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _items.Count; i++)
        {
            float d = Vector2.DistanceSquared(_items[i].Aim, _lastAim);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return best;
    }

    private void Step(int by)
    {
        if (_items.Count == 0) return;
        int index = IndexOf(_current);
        index = index < 0 ? 0 : (index + by + _items.Count) % _items.Count;
        Focus(index);
    }

    // The nearest thing that way, weighing sideways distance double; those within 45 degrees of the
    // arrow come first, so Right in a grid keeps to the row.
    private void Move(FocusDirection direction)
    {
        int from = IndexOf(_current);
        if (from < 0) return;
        Vector2 origin = _items[from].Aim;
        Vector2 way = direction switch
        {
            FocusDirection.Left => new Vector2(-1, 0),
            FocusDirection.Right => new Vector2(1, 0),
            FocusDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        int best = -1;
        bool bestInCone = false;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _items.Count; i++)
        {
            if (i == from) continue;
            Vector2 d = _items[i].Aim - origin;
            float along = Vector2.Dot(d, way);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            bool inCone = across <= along;
            float score = along + 2f * across;
            if (best >= 0 && (bestInCone && !inCone || bestInCone == inCone && score >= bestScore)) continue;
            best = i;
            bestInCone = inCone;
            bestScore = score;
        }
        if (best < 0) Blocked = direction;
        else Focus(best);
    }

    private void Focus(int index)
    {
        _current = _items[index].Owner;
        _lastAim = _items[index].Aim;
        _hasLastAim = true;
    }

    private void PressCurrent()
    {
        int index = IndexOf(_current);
        if (index >= 0) _engine.Pointer.PressAt(_items[index].Aim);
    }

    private int IndexOf(Component? owner)
    {
        if (owner is null) return -1;
        for (int i = 0; i < _items.Count; i++)
            if (ReferenceEquals(_items[i].Owner, owner)) return i;
        return -1;
    }

    // Cached, so sorting allocates nothing.
    private static readonly Comparison<Focusable> ByHeight = (a, b) =>
    {
        int c = a.Aim.Y.CompareTo(b.Aim.Y);
        return c != 0 ? c : a.Aim.X.CompareTo(b.Aim.X);
    };

    private static readonly Comparison<Focusable> ByRowThenLeft = (a, b) =>
    {
        int c = a.Row.CompareTo(b.Row);
        if (c != 0) return c;
        c = a.Aim.X.CompareTo(b.Aim.X);
        return c != 0 ? c : a.Aim.Y.CompareTo(b.Aim.Y);
    };
}
