using Sendero.Platform.Entities;

namespace Sendero.Game.Liquids;

/// <summary>
/// The trigger by which the hero or an enemy feels liquid. Drops are solid circles, so their touch is reported
/// through this child's trigger; what a drop then tells the child (lava kills, liquid drowns) is passed on to
/// the figure it belongs to.
/// </summary>
public sealed class LiquidSensor : Behaviour
{
    public void ElPlayerMuerePorBalas() => Entity.Parent?.SendMessage(nameof(ElPlayerMuerePorBalas));

    public void EnemigoAhogado() => Entity.Parent?.SendMessage(nameof(EnemigoAhogado));
}
