/*
 * Checks the tree of entities in a running scene: moving between parents, sending messages
 * upwards, and looking up components and entities by kin, path or name. Each test describes its
 * tree in a callback given to Running, which loads it as a scene and plays one frame. The callback
 * stores the entities in captured locals, so these are set only once Running has returned.
 */
using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Platform;

public class EntityTreeTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// One entry per call, so comparing the whole list also catches a message delivered twice.
        /// </summary>
        public readonly List<string> Heard = new();
        /// <summary>
        /// Nothing calls this directly: SendMessageUpwards finds it by the text "Hello", private or
        /// not, so the two names must stay equal.
        /// </summary>
        private void Hello() => Heard.Add(Entity.Name);
    }

    private static (Engine Engine, Scene Scene) Running(Action<Scene> build)
    {
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", build));
        engine.LoadScene("S");
        engine.RunFrame(1 / 60f);
        return (engine, engine.ActiveScene);
    }

    /// <summary>
    /// The child starts at (4, 7) in the world. Under the parent at (3, -2) its local position must
    /// become (1, 9), and under the one scaled by 2.5 its local scale must become 0.4.
    /// </summary>
    public static TheoryData<float, float, float, float> Parents => new()
    {
        // parent x, y, rotation, uniform scale
        { 0, 0, 0, 1 },
        { 3, -2, 0, 1 },
        { 1, 1, 90, 1 },
        { -2, 5, 33, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void ReparentingKeepsTheWorldPosition(float px, float py, float rotation, float scale)
    {
        Entity? child = null, parent = null;
        Running(s =>
        {
            parent = s.CreateEntity("parent");
            parent.LocalPosition = new Vector2(px, py);
            parent.LocalRotation = rotation;
            parent.LocalScale = new Vector2(scale, scale);
            child = s.CreateEntity("child");
            child.LocalPosition = new Vector2(4, 7);
        });
        // Reparented after the scene has run, with the parent's position, rotation and scale
        // already set, so the child's local values have to be recomputed.
        child!.SetParent(parent);
        Assert.True(VectorMath.Same(new Vector2(4, 7), child.Position), $"under the parent: {child.Position}");
        Assert.Equal(0f, child.Rotation, 3);
        Assert.True(VectorMath.Same(Vector2.One, child.WorldScale), $"scale {child.WorldScale}");
        child.SetParent(null);
        Assert.True(VectorMath.Same(new Vector2(4, 7), child.Position), $"back at the root: {child.Position}");
        Assert.Contains(child, child.Scene.Roots);
    }

    [Fact]
    public void AnEntityCannotBecomeAChildOfItsDescendant()
    {
        Entity? a = null, b = null;
        Running(s => { a = s.CreateEntity("a"); b = s.CreateEntity("b", a); });
        // Since b already hangs under a, accepting this would close a loop with no root.
        Assert.Throws<InvalidOperationException>(() => a!.SetParent(b));
    }

    [Fact]
    public void MessagesUpwardsReachEveryActiveAncestor()
    {
        Marker? top = null, middle = null, leaf = null;
        Entity? leafEntity = null;
        Running(s =>
        {
            Entity t = s.CreateEntity("top");
            top = t.AddComponent<Marker>();
            Entity m = s.CreateEntity("middle", t);
            middle = m.AddComponent<Marker>();
            leafEntity = s.CreateEntity("leaf", m);
            leaf = leafEntity.AddComponent<Marker>();
        });
        leafEntity!.SendMessageUpwards("Hello");
        // The sender's own entity hears the message too, not just those above it.
        Assert.Equal(new[] { "leaf" }, leaf!.Heard);
        Assert.Equal(new[] { "middle" }, middle!.Heard);
        Assert.Equal(new[] { "top" }, top!.Heard);
    }

    [Fact]
    public void ComponentLookupsSearchAncestorsAndActiveChildren()
    {
        Entity? root = null, hiddenChild = null, grandchild = null;
        Running(s =>
        {
            root = s.CreateEntity("root");
            hiddenChild = s.CreateEntity("hidden", root);
            hiddenChild.AddComponent<Marker>();
            hiddenChild.SetActive(false);
            Entity visible = s.CreateEntity("visible", root);
            grandchild = s.CreateEntity("grandchild", visible);
            grandchild.AddComponent<Marker>();
        });
        // The hidden child comes first under the root, so the plain search must pass over it to
        // reach the grandchild two levels down. With inactive ones included, the same order makes
        // the hidden one the answer.
        Assert.Same(grandchild!.GetComponent<Marker>(), root!.GetComponentInChildren<Marker>());
        Assert.Same(hiddenChild!.GetComponent<Marker>(), root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(grandchild.GetComponentInParent<Sendero.Platform.UI.Button>());
        // The search upwards begins at the entity itself.
        Assert.Same(grandchild.GetComponent<Marker>(), grandchild.GetComponentInParent<Marker>());
        Assert.Same(grandchild, root.FindChild("visible/grandchild"));
        Assert.Null(root.FindChild("visible/nobody"));
    }

    [Fact]
    public void FindSkipsInactiveEntitiesUnlessAsked()
    {
        var (_, scene) = Running(s => s.CreateEntity("asleep").SetActive(false));
        Assert.Null(scene.Find("asleep"));
        Assert.NotNull(scene.FindIncludingInactive("asleep"));
    }
}
