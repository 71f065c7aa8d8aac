using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;

namespace Sendero.Platform.UI;

/// <summary>
/// A clickable widget. A press calls <see cref="Operation"/> on the behaviours of <see cref="Target"/> as a named
/// message, with <see cref="Argument"/> when one is set. Only interactable buttons take presses.
/// Its look: the tint of its state is multiplied into the images and texts of its entity; a button that is
/// not interactable shows <see cref="LockedArt"/> over its centre when set. A press on a button that is not
/// interactable calls nothing but is reported through <see cref="Refused"/>, so the game can say why.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The entity whose behaviours get the press.</summary>
    public Entity? Target { get; set; }

    /// <summary>Name of the operation to call.</summary>
    [Operation(nameof(Target))]
    public string Operation { get; set; } = "";

    /// <summary>The optional int argument; null for an operation without one.</summary>
    public int? Argument { get; set; }

    public Rgba NormalTint { get; set; } = Rgba.White;
    public Rgba HoveredTint { get; set; } = new(1.08f, 1.08f, 1.08f, 1f);
    public Rgba PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);
    public Rgba NotInteractableTint { get; set; } = new(0.7f, 0.7f, 0.76f, 1f);

    /// <summary>How much smaller the button draws while pressed (0.06 = 6 %).</summary>
    public float PressedShrink { get; set; } = 0.06f;

    /// <summary>Art shown over the button's centre while it is not interactable (a padlock); empty for none.</summary>
    [ContentReference(ContentKind.Art)]
    public string LockedArt { get; set; } = "";

    /// <summary>Size of the lock art as a fraction of the button's smaller side.</summary>
    public float LockedArtScale { get; set; } = 0.6f;

    /// <summary>The default action of the card or panel this button sits on ("Next level" on the end card):
    /// while it is on screen, N presses it, and so does Enter while the keyboard's focus is not shown; the
    /// focus goes to it when what had the focus is gone (the card opened over it).</summary>
    public bool DefaultAction { get; set; }

    /// <summary>The pointer is over this button.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this button and is still held.</summary>
    public bool IsPressed { get; internal set; }

    public ButtonVisualState VisualState =>
        !Interactable ? ButtonVisualState.NotInteractable
        : IsPressed && IsHovered ? ButtonVisualState.Pressed
        : IsHovered ? ButtonVisualState.Hovered
        : ButtonVisualState.Normal;

    public Rgba CurrentTint => VisualState switch
    {
        ButtonVisualState.NotInteractable => NotInteractableTint,
        ButtonVisualState.Pressed => PressedTint,
        ButtonVisualState.Hovered => HoveredTint,
        _ => NormalTint,
    };

    /// <summary>Raised by each press that goes through, just before the operation is called (for feedback
    /// such as a click sound, which must start before the operation may hide the button).</summary>
    public event Action<Button>? Pressed;

    /// <summary>Raised by a press on this button while it is not interactable (a locked level tile).</summary>
    public event Action<Button>? Refused;

    /// <summary>Something hears this button's refused presses: pressing it while locked still tells the player something.</summary>
    public bool HasRefusalListeners => Refused is not null;

    /// <summary>Presses the button as a click would. Does nothing when it is not interactable or not live.</summary>
    public bool Press()
    {
        if (!Interactable || !IsLive || Target is null || Operation.Length == 0) return false;
        Pressed?.Invoke(this);
        if (Argument is int a) Target.SendMessage(Operation, a);
        else Target.SendMessage(Operation);
        return true;
    }

    /// <summary>A press that a locked button turns away: tells whoever listens, calls no operation. Does
    /// nothing when the button is interactable or not live.</summary>
    public bool Refuse()
    {
        if (Interactable || !IsLive) return false;
        Refused?.Invoke(this);
        return true;
    }
}
