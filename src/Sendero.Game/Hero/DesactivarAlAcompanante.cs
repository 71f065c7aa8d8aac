using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Hero;

/// <summary>
/// The companion freezer: the first figure tagged "Player" that walks in is held where he is for the rest of
/// the scene. He stops walking, stops making contacts and no longer falls. The area then switches itself off.
/// </summary>
[RequiresComponent(typeof(BoxCollider))]
public sealed class DesactivarAlAcompanante : Behaviour
{
    private BoxCollider? box;

    /// <summary>Whether the entry also switches <see cref="HitBoxPlayer"/> off.</summary>
    public bool DesactivarHitBox;

    public Entity? HitBoxPlayer;

    private bool warnedNoHitBox;
    private bool warnedNotAHero;

    protected override void OnCreate() => box = GetOwnComponent<BoxCollider>();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;

        if (DesactivarHitBox)
        {
            if (HitBoxPlayer is not null) HitBoxPlayer.SetActive(false);
            else WarnOnce(ref warnedNoHitBox, "HitBoxPlayer is not set, so no hit box is switched off");
        }
        // Off at once: any other entry this step, and every later one, finds the area spent.
        if (box is not null) box.Enabled = false;

        Entity figure = other.Entity;
        PlayerController? controller = figure.GetComponent<PlayerController>();
        if (controller is not null) controller.FreezeVelocidad = true;
        else WarnOnce(ref warnedNotAHero, $"'{figure.Path}' has no PlayerController, so nothing holds its walk");

        BoxCollider? figureBox = figure.GetComponent<BoxCollider>();
        if (figureBox is not null) figureBox.Enabled = false;

        // Only the height is held: the walk is held by the frozen speed.
        RigidBody? body = figure.GetComponent<RigidBody>();
        if (body is not null) body.Constraints = BodyConstraints.FreezePositionY;
    }

    private void WarnOnce(ref bool warned, string what)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"DesactivarAlAcompanante on '{Entity.Path}': {what}.");
    }
}
