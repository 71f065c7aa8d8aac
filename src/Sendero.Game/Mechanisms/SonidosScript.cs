using Sendero.Platform.Entities;

namespace Sendero.Game.Mechanisms;

/// <summary>A short-lived sound entity: it goes <see cref="TiempoDeVida"/> seconds of game time after its first frame.</summary>
public sealed class SonidosScript : Behaviour
{
    public float TiempoDeVida;

    protected override void OnFirstFrame() => Entity.Destroy(TiempoDeVida);
}
