using System.Numerics;
using Sendero.Platform.Entities;

namespace Sendero.Platform.Input;

/// <summary>
/// Marks a thing of the world the keyboard can focus and press: pressing it is a click at <see cref="Aim"/>,
/// so it goes the way a click goes (the UI first, then the topmost collider there). The focus ring goes round
/// the colliders of this entity. It can take the focus only while a click at its aim would reach this entity.
/// </summary>
public sealed class FocusTarget : Component
{
    /// <summary>Where a press lands, in the entity's own units from its origin.</summary>
    public Vector2 Aim { get; set; }

    protected internal override void OnActiveChanged(bool live)
    {
        if (live) Engine.Focus.Add(this);
        else Engine.Focus.Remove(this);
    }

    protected internal override void OnUnregistered() => Engine.Focus.Remove(this);
}
