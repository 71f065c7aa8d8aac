using System.Numerics;
using Sendero.Platform.Entities;

namespace Sendero.Platform.UI;

/// <summary>
/// Lays out the UI trees and routes the pointer to buttons. Draw order is tree order: a canvas of higher
/// sort order over a lower one, a parent under its children, earlier siblings under later ones; the pointer
/// goes to the topmost widget first. A press is a button going down and coming up over the same button; on
/// a button that is not interactable the same gesture is a refused press.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiNode> _nodes = new();
    private long _nextSerial = 1;
    private Button? _hovered;
    private Button? _pressed;
    private Button? _pressedLocked;

    internal UiSystem() { }

    /// <summary>Live canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The widgets of the last layout, back to front.</summary>
    public IReadOnlyList<UiNode> Nodes => _nodes;

    public Button? HoveredButton => _hovered;
    public Button? PressedButton => _pressed;

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        if (canvas.Serial == 0) canvas.Serial = _nextSerial++;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    // ---- layout -------------------------------------------------------------------------------

    /// <summary>Works out every live widget's rect from its tree.</summary>
    public void Layout()
    {
        SortCanvases();
        _nodes.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (canvas.Entity.Parent?.GetComponentInParent<Canvas>() is not null) continue;
            Visit(canvas.Entity, DesignRect.Screen, Vector2.One, canvas, isRoot: true);
        }
    }

    private void Visit(Entity e, DesignRect parentRect, Vector2 parentScale, Canvas canvas, bool isRoot)
    {
        if (!e.ActiveInHierarchy || e.IsDestroyed) return;

        DesignRect rect;
        Vector2 scale;
        if (isRoot)
        {
            rect = parentRect;
            scale = Vector2.One;
        }
        else
        {
            scale = parentScale * e.LocalScale;
            UiRect? r = e.GetComponent<UiRect>();
            rect = r is not null && r.Enabled ? Place(r, e.LocalPosition, parentRect, parentScale, scale) : Offset(parentRect, e.LocalPosition * parentScale);
            if (r is not null) r.ScreenRect = rect;
        }

        UiImage? image = Live(e.GetComponent<UiImage>());
        UiText? text = Live(e.GetComponent<UiText>());
        Button? button = Live(e.GetComponent<Button>());
        if (image is not null || text is not null || button is not null)
            _nodes.Add(new UiNode(e, rect, scale, image, text, button, canvas));

        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], rect, scale, canvas, isRoot: false);
    }

    private static T? Live<T>(T? c) where T : Component => c is not null && c.IsLive ? c : null;

    private static DesignRect Place(UiRect r, Vector2 offset, DesignRect parent, Vector2 parentScale, Vector2 scale)
    {
        if (r.Stretch)
        {
            float inset = r.Inset;
            var stretched = new DesignRect(parent.X + inset, parent.Y + inset,
                MathF.Max(0, parent.Width - 2 * inset), MathF.Max(0, parent.Height - 2 * inset));
            return Offset(stretched, offset * parentScale);
        }
        Vector2 pivotPoint = parent.PointAt(r.Anchor) + offset * parentScale;
        Vector2 size = r.Size * scale;
        return new DesignRect(pivotPoint.X - size.X * r.Pivot.X, pivotPoint.Y - size.Y * r.Pivot.Y, size.X, size.Y);
    }

    private static DesignRect Offset(DesignRect r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };

    // A handful of canvases: sorting them each time costs nothing and follows sort-order changes.
    private void SortCanvases() => _canvases.Sort(CanvasOrder.Instance);

    // ---- pointer ------------------------------------------------------------------------------

    /// <summary>The topmost widget at the point that takes the pointer, when it is (or sits in) a live,
    /// interactable button; null when nothing is there or the topmost one is not such a button.</summary>
    public Button? HitTest(Vector2 designPoint)
    {
        Button? b = TopButtonAt(designPoint);
        return b is not null && b.Interactable ? b : null;
    }

    /// <summary>The live button, interactable or not, that the topmost widget taking the pointer at the point
    /// is or sits in; null when that widget belongs to no button, or nothing is there.</summary>
    public Button? TopButtonAt(Vector2 designPoint)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            UiNode n = _nodes[i];
            if (!TakesPointer(n) || !n.Rect.Contains(designPoint)) continue;
            Button? b = n.Button ?? n.Entity.GetComponentInParent<Button>();
            return b is not null && b.IsLive ? b : null;
        }
        return null;
    }

    /// <summary>True when the point is over a widget that keeps the pointer from the world: any button,
    /// interactable or not, or a shown image that blocks (a hidden one blocks nothing).</summary>
    public bool IsPointerBlocked(Vector2 designPoint)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
            if (TakesPointer(_nodes[i]) && _nodes[i].Rect.Contains(designPoint)) return true;
        return false;
    }

    private static bool TakesPointer(in UiNode n) => n.Button is not null || n.Image is { BlocksPointer: true, Visible: true };

    /// <summary>
    /// The pointer this frame: tracks hover and press and presses a button when the primary button comes up
    /// over the same button it went down on (or refuses the press, when that button is not interactable).
    /// Returns true when the pointer is over UI that blocks it.
    /// </summary>
    public bool HandlePointer(Vector2 designPosition, bool down, bool up, bool held)
    {
        Layout();
        Button? top = TopButtonAt(designPosition);
        Button? over = top is not null && top.Interactable ? top : null;
        Button? locked = top is not null && !top.Interactable ? top : null;
        SetHovered(over);
        if (down)
        {
            SetPressed(over);
            _pressedLocked = locked;
        }
        if (up)
        {
            Button? pressed = _pressed;
            Button? pressedLocked = _pressedLocked;
            SetPressed(null);
            _pressedLocked = null;
            if (pressed is not null && pressed == over) pressed.Press();
            else if (pressedLocked is not null && pressedLocked == locked) pressedLocked.Refuse();
        }
        else if (!held && !down)
        {
            SetPressed(null);
            _pressedLocked = null;
        }
        return IsPointerBlocked(designPosition);
    }

    private void SetHovered(Button? b)
    {
        if (_hovered == b) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = b;
        if (b is not null) b.IsHovered = true;
    }

    private void SetPressed(Button? b)
    {
        if (_pressed == b) return;
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = b;
        if (b is not null) b.IsPressed = true;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.SortOrder.CompareTo(b!.SortOrder);
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        }
    }
}
