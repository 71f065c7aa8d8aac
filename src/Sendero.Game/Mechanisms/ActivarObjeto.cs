using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A one-shot area on the hero's path: its target is off from the first frame, and the hero's first touch
/// switches it on and disarms the area for the rest of the level run.
/// </summary>
[RequiresComponent(typeof(BoxCollider))]
public sealed class ActivarObjeto : Behaviour
{
    [Required]
    public Entity? ObjetoParaActivar;

    private BoxCollider? box;
    private bool warnedNoTarget;

    protected override void OnCreate() => box = GetOwnComponent<BoxCollider>();

    protected override void OnFirstFrame() => SwitchTarget(false);

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        SwitchTarget(true);
        // Switching the area off ends its contacts, so nothing can set it off again.
        if (box is not null) box.Enabled = false;
    }

    private void SwitchTarget(bool on)
    {
        if (ObjetoParaActivar is not null)
        {
            ObjetoParaActivar.SetActive(on);
            return;
        }
        if (warnedNoTarget) return;
        warnedNoTarget = true;
        Log.Warning($"ActivarObjeto on '{Entity.Path}': ObjetoParaActivar is not set, so the hero switches nothing on here.");
    }
}
