/*
 * Checks which files count as scenes or templates, which template paths are accepted, and when a
 * scene file is read again. Each test that needs files writes them into its own SceneFolder and
 * asks the source or its catalog.
 */
using Sendero.Platform.Scenes;

namespace Sendero.Tests.Scenes;

public class SceneCatalogTests
{
    [Fact]
    public void ScenesAreTheRootJsonFilesButTheLayerTable()
    {
        using var folder = new SceneFolder();
        folder.Scene("Nivel 7", "").Scene("Menu", "").Write("layers.json", "[]").Write("notes.txt", "")
              .Template("templates/Bala1", """{ "name": "B" }""").Template("templates/ui/HUD", """{ "name": "H" }""")
              .Write("art/hero.json", "{}");
        SceneCatalog catalog = folder.Source.Catalog;

        // Menu was written second but is expected first: the names come back sorted, without their
        // extension.
        Assert.Equal(new[] { "Menu", "Nivel 7" }, folder.Source.SceneNames());
        Assert.Equal(new[] { "templates/Bala1", "templates/ui/HUD" }, catalog.TemplatePaths());
        Assert.True(folder.Source.Exists("Nivel 7"));
        // Letter case must match, even where the file system itself ignores it.
        Assert.False(folder.Source.Exists("nivel 7"));
        Assert.False(folder.Source.Exists("layers"));
        // A name is not a path, so stepping through folders finds nothing.
        Assert.False(folder.Source.Exists("../scenes/Menu"));
        Assert.False(folder.Source.Exists("Nivel 8"));
    }

    [Theory]
    [InlineData("templates/Bala1", true)]
    [InlineData("templates/ui/HUD", true)]
    [InlineData("Bala1", false)]
    [InlineData("templates/", false)]
    [InlineData("templates/../Menu", false)]
    [InlineData("templates\\Bala1", false)]
    public void TemplatePathsStayInsideTheTemplatesFolder(string path, bool valid) =>
        Assert.Equal(valid, SceneCatalog.IsTemplatePath(path));

    [Fact]
    public void AFixedFileIsReadAgainButAGoodOneIsKept()
    {
        using var folder = new SceneFolder();
        // The list is never closed, so this is a parse error and nothing can be kept from it.
        folder.Write("S.json", """{ "scene": "S", "entities": [ """);
        Assert.Single(folder.Errors("S"));

        folder.Scene("S", """{ "name": "First" }""");
        Assert.Equal("First", folder.Load("S").Roots[0].Name);

        folder.Scene("S", """{ "name": "Second" }""");
        Assert.Equal("First", folder.Load("S").Roots[0].Name);   // a restart does not read the file again

        // Clearing the cache is what lets the changed text through.
        folder.Source.ClearCache();
        Assert.Equal("Second", folder.Load("S").Roots[0].Name);
    }
}
