using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Sendero.Platform.Physics;

/// <summary>
/// Aether's own broad phase (its dynamic tree), which also tells the physics world whenever new pairs have
/// been looked for. Inside a step that happens once the solver is done and again after each sweep's hit:
/// the only points of a step where the world can still change what Aether's sweeps will look at.
/// </summary>
internal sealed class WatchedBroadPhase(Action before, Action after) : DynamicTreeBroadPhase, IBroadPhase<FixtureProxy>
{
    void IBroadPhase<FixtureProxy>.UpdatePairs(BroadphaseDelegate callback)
    {
        before();
        UpdatePairs(callback);
        after();
    }
}
