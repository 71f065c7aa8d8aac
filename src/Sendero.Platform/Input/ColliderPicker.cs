using System.Numerics;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;

namespace Sendero.Platform.Input;

/// <summary>
/// Finds the collider the player means under the pointer: of all colliders at the point, the one whose
/// drawing is on top (sorting layer, then order); colliders with nothing drawn rank last, and among equals
/// the first the physics world reports wins.
/// </summary>
internal sealed class ColliderPicker
{
    private readonly Engine _engine;
    private readonly List<Collider> _hits = new();

    public ColliderPicker(Engine engine) => _engine = engine;

    public Collider? TopmostAt(Vector2 world)
    {
        int count = _engine.Physics.OverlapPoint(world, PhysicsWorld.AllLayers, _hits);
        Collider? best = null;
        long bestRank = long.MinValue;
        for (int i = 0; i < count; i++)
        {
            Collider c = _hits[i];
            long rank = RankOf(c);
            if (best is null || rank > bestRank)
            {
                best = c;
                bestRank = rank;
            }
        }
        _hits.Clear();
        return best;
    }

    private long RankOf(Collider c)
    {
        Sprite? sprite = c.Entity.GetComponent<Sprite>() ?? c.Entity.GetComponentInChildren<Sprite>();
        if (sprite is null) return long.MinValue + 1;
        return ((long)_engine.Rendering.SortingLayerIndexOf(sprite) << 32) + sprite.Order + int.MaxValue / 2;
    }
}
