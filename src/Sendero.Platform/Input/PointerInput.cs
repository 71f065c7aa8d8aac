using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;

namespace Sendero.Platform.Input;

/// <summary>
/// Primary button and pointer position for this frame (mouse or touch), and who the pointer is over.
/// Each pointer phase the source is read once; the UI gets the first look, and what it does not take goes
/// to the topmost collider under the pointer by draw order, seen through the main camera: pointer-over on its
/// entity's behaviours every frame, pointer-leave on the previous one's when that changes. Behaviours ask for
/// the button inside those hooks. Every host routes the same way; it only supplies the source. The keyboard's
/// presses come in here too, as a click at the focused thing (<see cref="PressAt"/>). When a new scene is on,
/// presses the source still holds from before it are dropped.
/// </summary>
public sealed class PointerInput
{
    private readonly Engine _engine;
    private readonly ColliderPicker _picker;
    private bool _wasHeld;
    private Collider? _over;
    private Entities.Scene? _sceneRead;
    private KeyboardClick _keyboardClick;
    private Vector2 _keyboardClickAt;

    // A keyboard press: the button goes down at the point in one frame and up in the next.
    private enum KeyboardClick : byte { None, DownDue, UpDue }

    internal PointerInput(Engine engine)
    {
        _engine = engine;
        _picker = new ColliderPicker(engine);
    }

    public IPointerSource? Source { get; set; }

    public bool ButtonDown { get; private set; }
    public bool ButtonUp { get; private set; }
    public bool ButtonHeld { get; private set; }
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>False while there is no pointer at all (mouse outside the window, no script click yet).</summary>
    public bool Present { get; private set; }

    /// <summary>The pointer in world units, through <see cref="ScreenToWorld"/>.</summary>
    public Vector2 WorldPosition { get; private set; }

    /// <summary>How design pixels map to the world while the scene has no camera.</summary>
    public ViewMapping View { get; set; } = ViewMapping.Default;

    /// <summary>Design pixels to world units, through the main camera (or <see cref="View"/> without one).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        if (ScreenToWorldOverride is not null) return ScreenToWorldOverride(screen);
        return _engine.Rendering.MainCamera is { } camera ? camera.ScreenToWorld(screen) : View.ScreenToWorld(screen);
    }

    /// <summary>World units to design pixels: the inverse of <see cref="ScreenToWorld"/>.</summary>
    public Vector2 WorldToScreen(Vector2 world) =>
        _engine.Rendering.MainCamera is { } camera ? camera.WorldToScreen(world) : View.WorldToScreen(world);

    // Stand-ins for the camera, the UI and the picking, for tests of the dispatch itself.
    internal Func<Vector2, Vector2>? ScreenToWorldOverride { get; set; }
    internal Func<PointerInput, bool>? UiOverride { get; set; }
    internal Func<Vector2, Collider?>? PickerOverride { get; set; }

    /// <summary>This frame's button comes from a keyboard press, not from the source.</summary>
    public bool PressedByKeyboard { get; private set; }

    /// <summary>A click at a design pixel, as the keyboard presses things: down in the next pointer phase, up in
    /// the one after, routed like any click. The source is not read meanwhile.</summary>
    public void PressAt(Vector2 screen)
    {
        _keyboardClick = KeyboardClick.DownDue;
        _keyboardClickAt = screen;
    }

    /// <summary>True when the UI took the pointer this frame.</summary>
    public bool TakenByUi { get; private set; }

    /// <summary>The collider the pointer is over this frame, if any (never one the UI covers).</summary>
    public Collider? Over => _over;

    internal void ReadSource()
    {
        if (!ReferenceEquals(_sceneRead, _engine.ActiveScene))
        {
            _sceneRead = _engine.ActiveScene;
            Source?.DiscardPending();
        }
        PressedByKeyboard = _keyboardClick != KeyboardClick.None;
        PointerSample s;
        switch (_keyboardClick)
        {
            case KeyboardClick.DownDue:
                s = new PointerSample(_keyboardClickAt, true);
                _keyboardClick = KeyboardClick.UpDue;
                break;
            case KeyboardClick.UpDue:
                s = new PointerSample(_keyboardClickAt, false);
                _keyboardClick = KeyboardClick.None;
                break;
            default:
                s = Source?.Read() ?? default;
                break;
        }
        ScreenPosition = s.ScreenPosition;
        Present = s.Present;
        ButtonHeld = s.ButtonHeld;
        ButtonDown = s.ButtonHeld && !_wasHeld;
        ButtonUp = !s.ButtonHeld && _wasHeld;
        _wasHeld = s.ButtonHeld;
    }

    /// <summary>Pointer phase: UI first, otherwise the topmost collider under the pointer.</summary>
    internal void Dispatch()
    {
        ReadSource();
        WorldPosition = ScreenToWorld(ScreenPosition);

        TakenByUi = Present && AskUi();
        // Beyond the picture (a letterbox, past the window's edge) lies world the player cannot see: a run's next room.
        Collider? now = Present && !TakenByUi && OnPicture(ScreenPosition) ? Pick() : null;
        if (now is not null && !now.IsLive) now = null;

        if (now != _over)
        {
            Collider? previous = _over;
            _over = now;
            if (previous is not null) Notify(previous.Entity, leaving: true);
        }
        if (now is not null) Notify(now.Entity, leaving: false);
    }

    /// <summary>Whether a design pixel lies on the picture the player sees (540 × 960, edges included).</summary>
    public static bool OnPicture(Vector2 screen) =>
        screen.X >= 0 && screen.X <= RenderSystem.DesignWidth && screen.Y >= 0 && screen.Y <= RenderSystem.DesignHeight;

    private bool AskUi()
    {
        try
        {
            return UiOverride is null
                ? _engine.Rendering.Ui.HandlePointer(ScreenPosition, ButtonDown, ButtonUp, ButtonHeld)
                : UiOverride(this);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"The UI failed to handle the pointer: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    private Collider? Pick()
    {
        try
        {
            return PickerOverride is null ? _picker.TopmostAt(WorldPosition) : PickerOverride(WorldPosition);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Finding the collider under the pointer failed: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    private void Notify(Entity entity, bool leaving)
    {
        var components = entity.Components;
        // A hook may add components; those wait for the next frame.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsLive) continue;
            try
            {
                if (leaving) b.OnPointerLeave();
                else b.OnPointerOver();
            }
            catch (Exception ex)
            {
                string hook = leaving ? nameof(Behaviour.OnPointerLeave) : nameof(Behaviour.OnPointerOver);
                _engine.Log.Error($"{b.GetType().Name}.{hook} on '{entity.Path}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
