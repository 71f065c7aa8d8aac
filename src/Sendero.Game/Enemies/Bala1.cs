using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Physics;
using Sendero.Game.Hero;

namespace Sendero.Game.Enemies;

/// <summary>
/// A bullet: it leaves the gun that spawned it, flies straight along the world x axis for
/// <see cref="TiempoDeVida"/> seconds and kills the hero it touches without stopping. Its direction is
/// latched from its scale: (1, 1) flies right; (-1, 1), or any other scale, flies left.
/// </summary>
public sealed class Bala1 : Behaviour
{
    internal const float DropStep = 0.25f;

    private static readonly Vector2 Flipped = new(-1f, 1f);

    /// <summary>Flight speed in units per second.</summary>
    public float Velocidad;

    /// <summary>Lifetime in seconds of game time, counted from the bullet's first frame.</summary>
    public float TiempoDeVida;

    // Latched at the first flight step and never cleared.
    private bool Left;
    private bool Right;

    // Leaving the gun at once, rather than at the first frame, keeps a bullet alive and flying when its gun
    // is switched off or destroyed in the frame it fired.
    protected override void OnCreate() => Entity.SetParent(null);

    protected override void OnFirstFrame() => Entity.Destroy(TiempoDeVida);

    protected override void OnFrame()
    {
        Vector2 scale = Entity.LocalScale;
        if (VectorMath.Same(scale, Vector2.One)) Right = true;
        if (VectorMath.Same(scale, Flipped)) Left = true;
        float step = Velocidad * Time.DeltaTime;
        if (Left || !Right) Entity.Position += new Vector2(-step, 0f);
        if (Right) Entity.Position += new Vector2(step, 0f);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        // The bullet flies on after a hit.
        if (other.Entity.Tag == Tags.Hero) HeroKill.By(this, other.Entity, DeathCause.Bullet);
    }

    /// <summary>Moves the bullet a little down its own y axis; bound by level data only.</summary>
    public void BajaLaY() => Entity.Position += VectorMath.Rotate(new Vector2(0f, -DropStep), Entity.Rotation);
}
