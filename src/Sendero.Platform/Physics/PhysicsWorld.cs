using Sendero.Platform.Entities;

namespace Sendero.Platform.Physics;

/// <summary>The 2D physics of the running scene.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>Physics phase: fixed steps for the game time of this frame, then contact reports.</summary>
    internal void Simulate(float gameDelta) { }

    /// <summary>A scene load: every body and contact of the old scene goes.</summary>
    internal void Reset() { }
}
