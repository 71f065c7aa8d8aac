/*
 * Tests LayerTable, which gives collision layers their names and decides which pairs collide. Some
 * tests load the game's own table from the repository and check its names, masks and the Dead
 * layer, once in a running physics scene. The others give the loader a missing or malformed file:
 * Load throws on bad content, while LoadOrDefault logs the same message and returns the defaults.
 * Bad files are written to the temp folder under unique names and deleted in a finally block.
 */
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Physics;

public class LayerTableTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds Sendero.sln, so the result does
    /// not depend on the build output's depth or the working directory. Past the drive's root dir
    /// becomes null and the method throws.
    /// </summary>
    private static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sendero.sln"))) return Path.Combine(dir.FullName, Path.Combine(parts));
        throw new InvalidOperationException("Sendero.sln not found above " + AppContext.BaseDirectory);
    }

    private static LayerTable GameLayers() => LayerTable.Load(RepositoryFile("scenes", LayerTable.FileName));

    [Fact]
    public void TheGamesTableNamesItsLayersAndDeadCollidesWithGroundOnly()
    {
        LayerTable table = GameLayers();
        Assert.Equal(0, table.IndexOf("Default"));
        Assert.Equal(9, table.IndexOf("Dead"));
        // The range does two jobs: a missing name gives -1 and fails, and so does a name sharing
        // index 0 with Default.
        foreach (string name in new[] { "Ground", "Player", "Enemy", "Llave", "Liquid", "UI" })
            Assert.InRange(table.IndexOf(name), 1, 31);

        int dead = table.IndexOf("Dead");
        for (int layer = 0; layer < LayerTable.Count; layer++)
        {
            // Unnamed slots are skipped, so the rule is checked for named layers alone. Dead is
            // one of them, which means corpses must not collide with each other either.
            if (table.NameOf(layer).Length == 0) continue;
            Assert.Equal(table.NameOf(layer) == "Ground", table.Collides(dead, layer));
        }
        // A pair without Dead still collides, so a table that ignored everything would not pass.
        Assert.True(table.Collides(table.IndexOf("Player"), table.IndexOf("Enemy")));
    }

    /// <summary>
    /// The layers are plain indices here and must agree with the game's file, where 9 is Dead. The
    /// hero's top is at 1.75 and the floor's at 0.25, so a corpse of radius 0.25 rests with its
    /// centre at 0.5 on the floor but would stop at 2.0 on the hero. The 120 frames give it two
    /// seconds to fall.
    /// </summary>
    [Fact]
    public void ADeadEnemyFallsThroughThePlayerAndLandsOnTheGround()
    {
        Entity corpse = null!;
        var engine = PhysicsScene.Load(s =>
        {
            corpse = s.Entity("Corpse", 0f, 3f, layer: 9);
            corpse.Body(BodyKind.Dynamic, gravityScale: 1f);
            corpse.Circle(0.25f);
            s.Entity("Hero", 0f, 1.5f, layer: 2).Box(2f, 0.5f);
            s.Entity("Floor", 0f, 0f, layer: 1).Box(4f, 0.5f);
        }, configure: e => e.Physics.Layers = GameLayers());
        engine.Run(120);
        Assert.InRange(corpse.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// A mask has one bit per layer index, so a layer at index 1 contributes 2, and no names give
    /// 0. An unknown name is treated differently by the two lookups: Mask throws and quotes it,
    /// whereas IndexOf returns -1.
    /// </summary>
    [Fact]
    public void MasksAreBuiltFromNames()
    {
        LayerTable table = GameLayers();
        Assert.Equal((1 << table.IndexOf("Ground")) | (1 << table.IndexOf("Llave")), table.Mask("Ground", "Llave"));
        Assert.Equal(0, table.Mask());
        var ex = Assert.Throws<ArgumentException>(() => table.Mask("Ground", "Suelo"));
        Assert.Contains("\"Suelo\"", ex.Message);
        Assert.Equal(-1, table.IndexOf("Suelo"));
    }

    [Fact]
    public void WithoutAFileEveryLayerCollides()
    {
        // The new Guid makes a folder that does not exist, so this takes the missing-file path,
        // which is no error. A mask of -1 has all 32 bits set, meaning the layer collides with
        // every other.
        LayerTable table = LayerTable.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "layers.json"));
        Assert.Equal("Default", table.NameOf(0));
        Assert.Equal("", table.NameOf(9));
        for (int a = 0; a < LayerTable.Count; a++)
            Assert.Equal(-1, table.CollisionMask(a));
    }

    /// <summary>
    /// Each row pairs a file's content with a part of the message it must cause. In the last row
    /// the first ignore pair is accepted although the file never lists Default, so that name is
    /// known without being declared; the error points at index 1, the second pair.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": ", "not valid JSON")]
    [InlineData("[]", "the file must be an object (fields: layers, ignore), not []")]
    [InlineData("{ \"layer\": {} }", "unknown field \"layer\" (known: layers, ignore)")]
    [InlineData("{ \"layers\": [\"Default\"] }", "field \"layers\" must be an object of layer index to name, like { \"0\": \"Default\" }, not [\"Default\"]")]
    [InlineData("{ \"layers\": { \"32\": \"Far\" } }", "layer \"32\": the index is 32; it must be at most 31")]
    [InlineData("{ \"layers\": { \"one\": \"Ground\" } }", "layer \"one\": the index must be a whole number from 0 to 31, not \"one\"")]
    [InlineData("{ \"layers\": { \"1\": 5 } }", "layer \"1\": the name must be a text, not 5")]
    [InlineData("{ \"layers\": { \"1\": \"\" } }", "layer \"1\": the name is empty")]
    [InlineData("{ \"layers\": { \"1\": \"Ground\", \"2\": \"Ground\" } }", "layer \"2\": \"Ground\" already names layer 1")]
    [InlineData("{ \"ignore\": [[\"Default\"]] }", "field \"ignore[0]\" must be a pair of layer names, not [\"Default\"]")]
    [InlineData("{ \"layers\": { \"1\": \"Ground\" }, \"ignore\": [[\"Ground\", \"Default\"], [\"Ground\", \"Lava\"]] }", "field \"ignore[1]\": no layer is named \"Lava\"")]
    public void ABadFileIsRefusedNamingTheFileAndTheField(string json, string expected)
    {
        string path = Path.Combine(Path.GetTempPath(), "sendero-layers-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, json);
        try
        {
            // Throws accepts this exact exception type, so a raw JSON parser exception escaping
            // from Load would fail the first row.
            var ex = Assert.Throws<InvalidDataException>(() => LayerTable.Load(path));
            Assert.StartsWith(path + ": ", ex.Message);
            Assert.Contains(expected, ex.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The logged line is Load's message with a suffix, and there must be exactly one. The table
    /// returned is usable, with layer 0 still named Default.
    /// </summary>
    [Fact]
    public void LoadOrDefaultLogsABadFileAndCarriesOn()
    {
        string path = Path.Combine(Path.GetTempPath(), "sendero-layers-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, "{ \"layers\": 3 }");
        try
        {
            var log = new Sendero.Platform.Services.Log();
            LayerTable table = LayerTable.LoadOrDefault(path, log);
            Assert.Equal("Default", table.NameOf(0));
            Assert.Single(log.Lines);
            Assert.StartsWith(path + ": field \"layers\" must be an object", log.Lines[0].Text);
            Assert.EndsWith("; using the default layers", log.Lines[0].Text);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
