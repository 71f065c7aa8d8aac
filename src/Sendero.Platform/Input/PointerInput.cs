using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Platform.Input;

/// <summary>
/// Primary button and pointer position for this frame (mouse or touch), and who the pointer is over.
/// Each pointer phase the source is read once; the UI gets the first look, and what it does not take goes
/// to the collider under the pointer: pointer-over on its entity's behaviours every frame, pointer-leave on
/// the previous one's when that changes. Behaviours ask for the button inside those hooks.
/// </summary>
public sealed class PointerInput
{
    private readonly Engine _engine;
    private bool _wasHeld;
    private Collider? _over;

    internal PointerInput(Engine engine) => _engine = engine;

    public IPointerSource? Source { get; set; }

    public bool ButtonDown { get; private set; }
    public bool ButtonUp { get; private set; }
    public bool ButtonHeld { get; private set; }
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>False while there is no pointer at all (mouse outside the window, no script click yet).</summary>
    public bool Present { get; private set; }

    /// <summary>The pointer in world units, through <see cref="ScreenToWorld"/> (the screen position when unset).</summary>
    public Vector2 WorldPosition { get; private set; }

    /// <summary>Design pixels to world units: the camera the world is seen through.</summary>
    public Func<Vector2, Vector2>? ScreenToWorld { get; set; }

    /// <summary>Gets the pointer first each frame; returns true when the UI took it, and then no collider hears of it.</summary>
    public Func<PointerInput, bool>? UiHandler { get; set; }

    /// <summary>The topmost collider at a world position, or null.</summary>
    public Func<Vector2, Collider?>? WorldPicker { get; set; }

    /// <summary>True when the UI took the pointer this frame.</summary>
    public bool TakenByUi { get; private set; }

    /// <summary>The collider the pointer is over this frame, if any (never one the UI covers).</summary>
    public Collider? Over => _over;

    internal void ReadSource()
    {
        PointerSample s = Source?.Read() ?? default;
        ScreenPosition = s.ScreenPosition;
        Present = s.Present && Source is not null;
        ButtonHeld = s.ButtonHeld;
        ButtonDown = s.ButtonHeld && !_wasHeld;
        ButtonUp = !s.ButtonHeld && _wasHeld;
        _wasHeld = s.ButtonHeld;
    }

    /// <summary>Pointer phase: UI first, otherwise the topmost collider under the pointer.</summary>
    internal void Dispatch()
    {
        ReadSource();
        WorldPosition = ScreenToWorld is null ? ScreenPosition : ScreenToWorld(ScreenPosition);

        TakenByUi = Present && AskUi();
        Collider? now = Present && !TakenByUi ? Pick() : null;
        if (now is not null && !now.IsLive) now = null;

        if (now != _over)
        {
            Collider? previous = _over;
            _over = now;
            if (previous is not null) Notify(previous.Entity, leaving: true);
        }
        if (now is not null) Notify(now.Entity, leaving: false);
    }

    private bool AskUi()
    {
        if (UiHandler is null) return false;
        try
        {
            return UiHandler(this);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"The UI failed to handle the pointer: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    private Collider? Pick()
    {
        if (WorldPicker is null) return null;
        try
        {
            return WorldPicker(WorldPosition);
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
