using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Hero;

/// <summary>
/// An area that frees a stuck hero: whoever tagged "Player" walks in is pushed up, and two seconds later the
/// area blinks its colliders off and on. A hero still inside then begins a new contact and is pushed again.
/// </summary>
[RequiresComponent(typeof(BoxCollider))]
public sealed class ImpulsadorPlayer : Behaviour
{
    internal const float StuckAfter = 2f;
    internal const float OffFor = 0.1f;
    internal const string StuckLog = "El Player se atasco, comienza el desatasco";

    private BoxCollider? box;
    private CapsuleCollider? capsule;

    /// <summary>The area also has a capsule collider, switched along with the box.</summary>
    public bool TieneCapsule;

    protected override void OnCreate()
    {
        box = GetOwnComponent<BoxCollider>();
        // Only an area that says it has a capsule needs one.
        capsule = Entity.GetComponent<CapsuleCollider>();
        if (TieneCapsule) WarnIfMissing(capsule, nameof(CapsuleCollider));
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        other.Entity.SendMessage(Messages.HeroImpulse);
        StartRoutine(Atasco());
    }

    // Every entry gets its own run, so runs may overlap; each ends with the colliders back on.
    private IEnumerator<Wait> Atasco()
    {
        yield return Wait.ForSeconds(StuckAfter);
        Log.Info(StuckLog);
        yield return Wait.NextFrame;
        SwitchColliders(false);
        yield return Wait.ForSeconds(OffFor);
        SwitchColliders(true);
    }

    private void SwitchColliders(bool on)
    {
        if (box is not null) box.Enabled = on;
        if (TieneCapsule && capsule is not null) capsule.Enabled = on;
    }
}
