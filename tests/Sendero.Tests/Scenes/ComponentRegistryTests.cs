/*
 * Checks which component classes a ComponentRegistry offers to scene data, under which names, and
 * what it reports about them. Lookups go to the registry shared through SceneFolder, while the
 * clash test builds its own.
 */
using Sendero.Platform;
using Sendero.Platform.Scenes;

namespace Sendero.Tests.Scenes;

public class ComponentRegistryTests
{
    /// <summary>
    /// A class answers to its plain name or to that name after the last part of its namespace. Case
    /// matters, and abstract classes or ones without a parameterless constructor are left out.
    /// </summary>
    [Theory]
    [InlineData("Probe", true)]
    [InlineData("Scenes.Probe", true)]
    [InlineData("Vandrel.Vandrel_Spawner", true)]
    [InlineData("Vandrel_Spawner", true)]
    [InlineData("Button", true)]
    [InlineData("UI.Button", true)]
    [InlineData("AbstractThing", false)]
    [InlineData("NoDefaultConstructor", false)]
    [InlineData("Collider", false)]
    [InlineData("probe", false)]
    [InlineData("Twin", false)]
    public void ConcreteComponentsAnswerToTheirNames(string name, bool known) =>
        Assert.Equal(known, SceneFolder.Registry.TryGet(name, out _));

    [Fact]
    public void TwoClassesOfOneNameFailTheRegistry()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new ComponentRegistry(
            new[] { typeof(SceneFolder).Assembly, typeof(Engine).Assembly },
            t => t.Namespace is not null && t.Namespace.StartsWith("Sendero.Tests.Scenes.Clash", StringComparison.Ordinal)));
        Assert.Contains("component name \"Twin\" is claimed by Sendero.Tests.Scenes.Clash.First.Twin and Sendero.Tests.Scenes.Clash.Second.Twin", e.Message);
    }

    [Fact]
    public void RequiredComponentsComeFromTheAttributes()
    {
        Assert.True(SceneFolder.Registry.TryGet("NeedsMarker", out ComponentType t));
        // Sorted with Marker first, because reflection does not promise the order of attributes.
        Assert.Equal(new[] { typeof(Marker), typeof(BaseShape) }, t.RequiredComponents.OrderBy(x => x.Name == "Marker" ? 0 : 1));
    }
}
