using System.Numerics;
using Sendero.Platform.Entities;

namespace Sendero.Platform.Physics;

/// <summary>A collision shape on an entity. (Placeholder surface; the physics adapter fills it in.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
}
