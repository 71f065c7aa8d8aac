namespace Sendero.Game.Mechanisms;

/// <summary>
/// A platform a floor button starts: it heads for <see cref="MovingPlatform.targetBack"/> once the button
/// sends "Inicia".
/// </summary>
public sealed class PlataformaCafeScript : MovingPlatform
{
    /// <summary>Switches to the return leg; reached by the "Inicia" message from a button.</summary>
    public void Inicia() => SwitchToReturn();
}
