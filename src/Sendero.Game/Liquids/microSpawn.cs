using System.Numerics;

namespace Vandrel;

/// <summary>A queued spawn request: <paramref name="amount"/> drops thrown at <paramref name="initVel"/>.
/// <paramref name="pos"/> is kept for callers; drops always leave from the spawner itself.</summary>
public readonly record struct microSpawn(Vector3 pos, int amount, Vector2 initVel);
