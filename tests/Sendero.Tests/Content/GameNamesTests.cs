using Sendero.Game;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content;

public class GameNamesTests
{
    // The code puts a drowned enemy on a layer by number and in a sorting layer by name: both must be the
    // shipped tables' own, or the enemy would go on meeting the living.
    [Fact]
    public void TheLayersTheCodeUsesAreTheShippedOnes()
    {
        string scenes = RepositoryScenesTests.ScenesFolder();
        Assert.Equal("Dead", LayerTable.Load(Path.Combine(scenes, LayerTable.FileName)).NameOf(Layers.Dead));
        Assert.True(SortingLayerTable.Load(Path.Combine(scenes, GameContent.SortingLayerFile)).Contains(SortingLayers.Background));
    }
}
