using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Pins;

/// <summary>
/// The pin's tip, a second place to touch: letting go over it pulls its pin straight away, without the
/// blocking rays.
/// </summary>
public sealed class LlavePuntaScript : Behaviour
{
    /// <summary>The pin this tip belongs to.</summary>
    [Required]
    public Entity? Llave;

    protected override void OnPointerOver()
    {
        if (Engine.Pointer.ButtonUp) Llave?.SendMessage(nameof(LlaveScript.ClickRemoverLlave));
    }
}
