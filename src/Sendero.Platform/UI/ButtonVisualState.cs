/*
 * Names the looks from which Button.CurrentTint picks a tint; Button.VisualState tests
 * NotInteractable first, and Pressed needs the pointer still over the button.
 */
namespace Sendero.Platform.UI;

public enum ButtonVisualState { Normal, Hovered, Pressed, NotInteractable }
