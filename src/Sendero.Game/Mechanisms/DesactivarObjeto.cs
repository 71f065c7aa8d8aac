using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A one-shot area on the hero's path: his first touch switches its target off, or destroys it when
/// <see cref="Destruir"/> is set, and disarms the area for the rest of the level run.
/// </summary>
[RequiresComponent(typeof(BoxCollider))]
public sealed class DesactivarObjeto : Behaviour
{
    [Required]
    public Entity? ObjetoParaDesactivarDestruir;

    /// <summary>Destroy the target (at the end of the frame) instead of switching it off.</summary>
    public bool Destruir;

    private BoxCollider? box;
    private bool warnedNoTarget;

    protected override void OnCreate() => box = GetOwnComponent<BoxCollider>();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        Entity? target = ObjetoParaDesactivarDestruir;
        if (target is null) WarnNoTarget();
        else if (Destruir) target.Destroy();
        else target.SetActive(false);
        if (box is not null) box.Enabled = false;
    }

    private void WarnNoTarget()
    {
        if (warnedNoTarget) return;
        warnedNoTarget = true;
        Log.Warning($"DesactivarObjeto on '{Entity.Path}': ObjetoParaDesactivarDestruir is not set, so the hero takes nothing away here.");
    }
}
