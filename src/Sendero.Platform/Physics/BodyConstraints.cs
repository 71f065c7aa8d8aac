namespace Sendero.Platform.Physics;

/// <summary>Degrees of freedom a body gives up. Setting <see cref="RigidBody.Constraints"/> replaces the whole set.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}
