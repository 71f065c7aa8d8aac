using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Input;

/// <summary>A collider for tests whose picking is faked: any shape will do, since no physics query is made.</summary>
internal static class TestColliders
{
    public static Collider Add(Entity entity) => entity.AddComponent<CircleCollider>();
}
