/*
 * Checks that a sorting layer file is parsed into a back-to-front table and that faults are
 * reported usefully. Bad text goes through Parse and files through Load; both raise
 * InvalidDataException with a message that starts with the file's name.
 */
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Rendering;

public class SortingLayerTableTests
{
    /// <summary>
    /// Positions in the messages count from 1, so a fault in the second entry reads "layer 2".
    /// </summary>
    [Theory]
    [InlineData("{\"layers\": [\"Background\", \"Default\"", "not valid JSON")]
    [InlineData("[\"Default\"]", "the file must be an object (fields: layers), not [\"Default\"]")]
    [InlineData("{\"layers\": \"Default\"}", "must be a list")]
    [InlineData("{\"layers\": [\"Default\", 3]}", "field \"layers\": layer 2 must be a text, not 3")]
    [InlineData("{\"layers\": [\"Default\", \"Liquid\", \"Liquid\"]}", "\"Liquid\" is listed twice")]
    [InlineData("{\"layers\": [\"Background\", \"Foreground\"]}", "must include \"Default\"")]
    [InlineData("{\"layers\": [\"Default\", \" \"]}", "layer 2 has no name")]
    public void ABadFileNamesItselfAndTheFault(string json, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => SortingLayerTable.Parse(json, "sorting-layers.json"));
        Assert.StartsWith("sorting-layers.json: ", ex.Message);
        Assert.Contains(fault, ex.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void TheShippedFileLoadsBackToFront()
    {
        string path = Path.Combine(RepoPaths.Scenes, "sorting-layers.json");
        SortingLayerTable table = SortingLayerTable.Load(path);
        string[] required = { "Background", "Default", "Liquid", "Foreground", "Effects" };
        int[] positions = required.Select(table.IndexOf).ToArray();
        // A missing layer has index -1, and one at the front would still pass the order check
        // below, so presence is checked first. Other layers may sit between these.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.OrderBy(p => p), positions);
    }

    [Fact]
    public void AMissingFileIsReportedWithItsPath()
    {
        var ex = Assert.Throws<InvalidDataException>(() => SortingLayerTable.Load("/no/such/layers.json"));
        Assert.StartsWith("/no/such/layers.json: ", ex.Message);
    }
}
