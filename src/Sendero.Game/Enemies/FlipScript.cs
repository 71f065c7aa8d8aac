using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Enemies;

/// <summary>
/// An enemy's wall sensor: touching ground or a wall turns the enemy it sits on (or under) around.
/// </summary>
public sealed class FlipScript : Behaviour
{
    internal const string WallLog = "Flip al enemigo por tocar pared";

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Ground) return;
        Log.Info(WallLog);
        Entity.SendMessageUpwards(Messages.FlipEnemy);
    }
}
