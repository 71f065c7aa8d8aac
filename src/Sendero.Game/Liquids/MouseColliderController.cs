using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Liquids;

/// <summary>
/// A circle under the finger: while the primary button is held (or the screen touched) the collider is on and
/// its entity sits at the pointer, seen through the main camera; otherwise the collider is off.
/// </summary>
[RequiresComponent(typeof(CircleCollider))]
public sealed class MouseColliderController : Behaviour
{
    private CircleCollider? circle;
    private bool warnedNoCamera;

    protected override void OnCreate()
    {
        circle = GetOwnComponent<CircleCollider>();
    }

    protected override void OnFrame()
    {
        if (circle is null) return;
        if (!Engine.Pointer.ButtonHeld)
        {
            circle.Enabled = false;
            return;
        }
        circle.Enabled = true;
        Camera? camera = Engine.Rendering.MainCamera;
        if (camera is null)
        {
            if (!warnedNoCamera)
            {
                warnedNoCamera = true;
                Log.Warning($"MouseColliderController on '{Entity.Path}': no camera to place the pointer with; the collider stays where it is.");
            }
            return;
        }
        Entity.Position = camera.ScreenToWorld(Engine.Pointer.ScreenPosition);
    }
}
