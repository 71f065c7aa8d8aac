using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes;

/// <summary>Answers the operations the template tests' HUD button is given, so their scenes load.</summary>
public sealed class HudActions : Behaviour
{
    public void Continuar() { }
    public void Reanudar(int step) { }
    public void Screen() { }
}
