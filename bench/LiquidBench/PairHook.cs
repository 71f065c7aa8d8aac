using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Sendero.Bench;

/// <summary>Aether's own broad phase, calling back either side of each look for new pairs (as the adapter's does).</summary>
internal sealed class PairHook(Action before, Action after) : DynamicTreeBroadPhase, IBroadPhase<FixtureProxy>
{
    void IBroadPhase<FixtureProxy>.UpdatePairs(BroadphaseDelegate callback)
    {
        before();
        UpdatePairs(callback);
        after();
    }
}
