/*
 * Writes an art cache into a temporary folder and reads it back, either untouched, after damage to
 * the file, or with different art. Rasterised prepares the sprites, pictures and mip chains that
 * Write takes, and Read gathers what TryRead passes to its callback. Both Write and TryRead return
 * null on success and otherwise a text with the reason. xUnit makes a new instance for each case,
 * so every case has its own folder, which Dispose removes.
 */
using System.Runtime.InteropServices;
using Sendero.Desktop.Rendering;
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Desktop;

/// <summary>The art cache gives back exactly the pixels written for the same art, and refuses any file that is not
/// exactly that, saying why.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// Two sprites of different size and colour, so that a mix-up of entries shows. In ordinal
    /// order "ball" comes before "bar", which makes the ball the one stored with every level.
    /// </summary>
    private const string Art = """
        { "palette": { "red": "#ff0000", "blue": "#2040ff" },
          "sprites": {
            "ball": { "size": [0.5, 0.5], "shapes": [ { "type": "circle", "radius": 0.2, "fill": "red" } ] },
            "bar": { "size": [1, 0.25], "shapes": [ { "type": "box", "size": [0.9, 0.2], "fill": "blue" } ] }
          } }
        """;

    /// <summary>
    /// Only the path is made here. No test creates the folder, so Write has to do it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"sendero-art-cache-{Guid.NewGuid():N}");
    private string CachePath => Path.Combine(_folder, ArtCache.FileName);

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which is dropped so that
        // cleaning up cannot fail a test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static (ArtLibrary Library, ArtSprite[] Sprites, RasterizedArt[] Rasters, byte[][] Chains, int[] Levels) Rasterised(string json = Art)
    {
        ArtLibrary library = ArtLibrary.Parse(new[] { ("art.json", json) });
        Assert.Empty(library.Errors);
        // The sort fixes the order: index i means the same sprite in all the arrays that follow,
        // as Write and the comparisons need.
        ArtSprite[] sprites = library.Sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        RasterizedArt[] rasters = sprites.Select(s => ArtRasterizer.Rasterize(s)).ToArray();
        // one sprite with every level, one with its picture alone
        int[] levels = rasters.Select((r, i) => i == 0 ? MipChain.LevelCount(r.Width, r.Height) : 1).ToArray();
        byte[][] chains = rasters.Select((r, i) => MipChain.Build(r.Pixels, r.Width, r.Height, levels[i])).ToArray();
        return (library, sprites, rasters, chains, levels);
    }

    private List<(string Name, int Width, int Height, int Levels, byte[] Chain)> Read(ArtLibrary library, ArtSprite[] sprites, out string? unusable)
    {
        var read = new List<(string, int, int, int, byte[])>();
        unusable = ArtCache.TryRead(CachePath, ArtCache.KeyFor(library), sprites, c =>
        {
            // The callback gets a pointer to the pixels, so they are copied into a managed array
            // there and then and can be compared after TryRead has returned. The length follows
            // from the size and the number of levels.
            var bytes = new byte[MipChain.ByteCount(c.Width, c.Height, c.Levels)];
            Marshal.Copy(c.Pixels, bytes, 0, bytes.Length);
            read.Add((c.Sprite.Name, c.Width, c.Height, c.Levels, bytes));
        });
        return read;
    }

    [Fact]
    public void WhatIsWrittenIsReadBackToTheByte()
    {
        var (library, sprites, rasters, chains, levels) = Rasterised();
        Assert.Null(ArtCache.Write(CachePath, ArtCache.KeyFor(library), sprites, rasters, chains, levels));

        var read = Read(library, sprites, out string? unusable);
        Assert.Null(unusable);
        Assert.Equal(sprites.Select(s => s.Name), read.Select(r => r.Name));
        for (int i = 0; i < sprites.Length; i++)
        {
            Assert.Equal((rasters[i].Width, rasters[i].Height, levels[i]), (read[i].Width, read[i].Height, read[i].Levels));
            Assert.True(chains[i].AsSpan().SequenceEqual(read[i].Chain), sprites[i].Name);
        }
    }

    /// <summary>
    /// Each row holds a label, the damage and a part of the expected reason. A file short by 40
    /// bytes is caught by its hash; only the empty one is reported as cut short. XOR with a value
    /// other than zero is certain to change the byte.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Damage => new()
    {
        { "missing", path => File.Delete(path), "there is none yet" },
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^40]), "hash does not match" },
        { "a byte changed", path => { byte[] b = File.ReadAllBytes(path); b[b.Length / 2] ^= 0x5a; File.WriteAllBytes(path, b); }, "hash does not match" },
        { "empty", path => File.WriteAllBytes(path, Array.Empty<byte>()), "cut short" },
        { "something else", path => File.WriteAllText(path, new string('x', 100)), "hash does not match" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedCacheIsRefusedBeforeAnythingIsTaken(string why, Action<string> damage, string reason)
    {
        var (library, sprites, rasters, chains, levels) = Rasterised();
        Assert.Null(ArtCache.Write(CachePath, ArtCache.KeyFor(library), sprites, rasters, chains, levels));
        damage(CachePath);

        var read = Read(library, sprites, out string? unusable);
        Assert.True(unusable is not null && unusable.Contains(reason, StringComparison.Ordinal), $"{why}: {unusable}");
        // Nothing may reach the callback before the whole file has been checked, or a caller would
        // be left with part of a bad cache.
        Assert.Empty(read);
    }

    [Fact]
    public void ACacheOfOtherArtIsRefused()
    {
        var (library, sprites, rasters, chains, levels) = Rasterised();
        Assert.Null(ArtCache.Write(CachePath, ArtCache.KeyFor(library), sprites, rasters, chains, levels));
        // One digit of one palette colour changes (ff to fe in its blue part). Names and sizes
        // stay the same, so the refusal has to come from the key made from the art.
        var (changed, changedSprites, _, _, _) = Rasterised(Art.Replace("#2040ff", "#2040fe"));

        Assert.Empty(Read(changed, changedSprites, out string? unusable));
        Assert.Equal("it was made for other art", unusable);
    }
}
