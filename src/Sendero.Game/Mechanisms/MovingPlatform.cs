using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// What both moving platforms do alike: every frame they glide in a straight line towards
/// <see cref="targetGo"/> and rest on it, halt while a pin touches them, move on at
/// <see cref="RepetirSpeed"/> at the end of any contact, and switch once to <see cref="targetBack"/>.
/// The platform needs a kinematic body, or fixed pins would never touch it.
/// </summary>
[RequiresComponent(typeof(RigidBody))]
public abstract class MovingPlatform : Behaviour
{
    internal const string PinLog = "Plataforma choco con la llave";

    /// <summary>Travel speed in units per second; 0 halts the platform.</summary>
    public float speed;

    /// <summary>The speed every contact end gives back.</summary>
    public float RepetirSpeed;

    /// <summary>Where the platform is heading now; it follows the entity if that moves.</summary>
    [Required]
    public Entity? targetGo;

    /// <summary>Where it heads once switched.</summary>
    [Required]
    public Entity? targetBack;

    private bool warnedNoTarget;
    private bool warnedNoReturn;

    protected override void OnFrame()
    {
        if (targetGo is null)
        {
            WarnOnce(ref warnedNoTarget, $"{nameof(targetGo)} is not set, so it stays where it is");
            return;
        }
        Entity.Position = StepTowards(Entity.Position, targetGo.Position, speed * Time.DeltaTime);
    }

    protected override void OnTriggerPersist(Collider other)
    {
        if (other.Entity.Tag != Tags.Pin) return;
        Log.Info(PinLog);
        speed = 0f;
    }

    // Any end at all, even while a pin still touches: that pin's next persist halts it again.
    protected override void OnTriggerEnd(Collider other) => speed = RepetirSpeed;

    /// <summary>The return leg. Nothing restores the first destination, so only the first switch changes anything.</summary>
    protected void SwitchToReturn()
    {
        if (targetBack is null)
        {
            WarnOnce(ref warnedNoReturn, $"{nameof(targetBack)} is not set, so it keeps its first destination");
            return;
        }
        targetGo = targetBack;
    }

    protected void WarnOnce(ref bool warned, string problem)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"{GetType().Name} on '{Entity.Path}': {problem}.");
    }

    /// <summary>The point <paramref name="distance"/> along the line from <paramref name="from"/> to
    /// <paramref name="to"/>, or <paramref name="to"/> itself when that is nearer: never past it.</summary>
    internal static Vector2 StepTowards(Vector2 from, Vector2 to, float distance)
    {
        Vector2 gap = to - from;
        float length = gap.Length();
        if (length <= distance || length == 0f) return to;
        return from + gap * (distance / length);
    }
}
