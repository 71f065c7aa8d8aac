using Sendero.Platform.Entities;

namespace Sendero.Platform.UI;

/// <summary>
/// A clickable widget. A press calls <see cref="Operation"/> on the behaviours of <see cref="Target"/> as a named
/// message, with <see cref="Argument"/> when one is set. Only interactable buttons take presses.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The entity whose behaviours get the press.</summary>
    public Entity? Target { get; set; }

    /// <summary>Name of the operation to call.</summary>
    public string Operation { get; set; } = "";

    /// <summary>The optional int argument; null for an operation without one.</summary>
    public int? Argument { get; set; }

    /// <summary>Presses the button as a click would. Does nothing when it is not interactable or not live.</summary>
    public bool Press()
    {
        if (!Interactable || !IsLive || Target is null || Operation.Length == 0) return false;
        if (Argument is int a) Target.SendMessage(Operation, a);
        else Target.SendMessage(Operation);
        return true;
    }
}
