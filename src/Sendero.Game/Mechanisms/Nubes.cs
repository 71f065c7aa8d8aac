using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A cloud drifting left at <see cref="Velocidad"/>. An "Agua"-tagged area (scene data puts one past the
/// edge of the view) sends it back to (<see cref="PosX"/>, <see cref="PosY"/>), and it drifts on from there.
/// </summary>
public sealed class Nubes : Behaviour
{
    internal const string ResetLog = "Se resposiciono la nube";

    public float PosX;
    public float PosY;

    /// <summary>Depth of the place it jumps back to; a flat scene has no use for it.</summary>
    public float PosZ;

    /// <summary>Drift to the left in world units per second.</summary>
    public float Velocidad;

    protected override void OnFrame() => Entity.Position += new Vector2(-Velocidad * Time.DeltaTime, 0f);

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Water) return;
        Entity.Position = new Vector2(PosX, PosY);
        Log.Info(ResetLog);
    }
}
