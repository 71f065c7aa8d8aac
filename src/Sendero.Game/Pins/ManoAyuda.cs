using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Pins;

/// <summary>
/// Hides a tutorial hand picture for good at the first press on this entity's collider.
/// <para>
/// The area lies over the piece the hand points at, and the press must still reach that piece: only the
/// topmost collider under the pointer hears it, so this area listens for itself, every frame, wherever
/// it lies in the pile, and never takes the press from what is under it.
/// </para>
/// </summary>
[RequiresComponent(typeof(Collider))]
public sealed class ManoAyuda : Behaviour
{
    /// <summary>The picture to hide; it must carry a sprite.</summary>
    [Required]
    public Entity? Mano;

    private Collider? area;
    private bool warnedNoPicture;

    protected override void OnCreate() => area = GetOwnComponent<Collider>();

    protected override void OnFrame()
    {
        var pointer = Engine.Pointer;
        if (!pointer.ButtonDown || !pointer.Present || pointer.TakenByUi) return;
        if (area is null || !area.ContainsPoint(pointer.WorldPosition)) return;
        HideHand();
    }

    private void HideHand()
    {
        Sprite? picture = Mano?.GetComponent<Sprite>();
        if (picture is not null)
        {
            picture.Enabled = false;
            return;
        }
        if (warnedNoPicture) return;
        warnedNoPicture = true;
        Log.Warning(Mano is null
            ? $"ManoAyuda on '{Entity.Path}': Mano is not set, so a press hides nothing."
            : $"ManoAyuda on '{Entity.Path}': '{Mano.Path}' has no sprite, so a press hides nothing.");
    }
}
