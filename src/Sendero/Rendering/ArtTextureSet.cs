using System.Diagnostics;
using Raylib_cs;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// Every art sprite as a texture. Read from the art cache in the data folder when it holds this art; otherwise
/// rasterised with its mipmaps on worker threads (uploaded to the GPU here, on the window's thread, as each is
/// done, behind a loading bar when asked) and the cache written for the next start.
/// </summary>
internal sealed class ArtTextureSet : IDisposable
{
    private readonly Dictionary<string, ArtTexture> _textures = new(StringComparer.Ordinal);

    /// <param name="cacheFolder">Where the art cache is kept; null for none.</param>
    /// <param name="loadingBar">Draws a loading bar in the window while art is rasterised.</param>
    public ArtTextureSet(ArtLibrary library, Log log, string? cacheFolder = null, bool loadingBar = false)
    {
        var watch = Stopwatch.StartNew();
        ArtSprite[] sprites = library.Sprites.ToArray();
        Array.Sort(sprites, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        string key = ArtCache.KeyFor(library);
        string? cachePath = cacheFolder is null ? null : Path.Combine(cacheFolder, ArtCache.FileName);
        long pixels = 0;

        if (cachePath is not null)
        {
            string? unusable = ArtCache.TryRead(cachePath, key, sprites, cached =>
            {
                Add(cached.Sprite, cached.Width, cached.Height, cached.Levels, cached.PixelsPerUnitX, cached.PixelsPerUnitY, cached.Pixels);
                pixels += (long)cached.Width * cached.Height;
            });
            if (unusable is null)
            {
                log.Info($"Art: {sprites.Length} sprites from the cache ({pixels / 1000} thousand pixels) in {watch.ElapsedMilliseconds} ms.");
                return;
            }
            Clear();
            pixels = 0;
            log.Info($"Art cache {cachePath} not used: {unusable}; the art is rasterised.");
        }

        var rasters = new RasterizedArt[sprites.Length];
        var chains = new byte[sprites.Length][];
        var levels = new int[sprites.Length];
        var done = new bool[sprites.Length];
        Task rasterising = Task.Run(() => Parallel.For(0, sprites.Length, i =>
        {
            RasterizedArt r = ArtRasterizer.Rasterize(sprites[i]);
            rasters[i] = r;
            levels[i] = LevelsFor(r.Width, r.Height);
            chains[i] = MipChain.Build(r.Pixels, r.Width, r.Height, levels[i]);
            Volatile.Write(ref done[i], true);
        }));
        int uploaded = 0;
        while (uploaded < sprites.Length)
        {
            // Upload in order as the workers finish, and keep the window alive meanwhile.
            while (uploaded < sprites.Length && Volatile.Read(ref done[uploaded]))
            {
                RasterizedArt r = rasters[uploaded];
                pixels += (long)r.Width * r.Height;
                Upload(sprites[uploaded], r, chains[uploaded], levels[uploaded]);
                uploaded++;
            }
            if (uploaded == sprites.Length) break;
            if (loadingBar) LoadingBar.Draw((float)uploaded / sprites.Length);
            rasterising.Wait(10);
        }
        rasterising.Wait();
        log.Info($"Art: {sprites.Length} sprites rasterised ({pixels / 1000} thousand pixels) in {watch.ElapsedMilliseconds} ms.");

        if (cachePath is not null && ArtCache.Write(cachePath, key, sprites, rasters, chains, levels) is string failed)
            log.Warning($"Art cache {cachePath} not written: {failed}");
        // The rasterising made a few hundred megabytes of garbage: give it back now, not whenever the collector would.
        Array.Clear(rasters);
        Array.Clear(chains);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public int Count => _textures.Count;

    public ArtTexture? Get(string name) =>
        name.Length > 0 && _textures.TryGetValue(name, out ArtTexture? t) ? t : null;

    /// <summary>
    /// The levels a sprite's texture gets. Art is rasterised at the density it is shown at, and the big sprites
    /// (256 texels or more each way: skies, backdrops, maps, panels) are drawn about their own size or stretched,
    /// so they go without mipmaps, which would double what they take on the GPU; smaller ones are drawn at any
    /// size (a drop at a quarter of a quarter) and get all their levels.
    /// </summary>
    internal static int LevelsFor(int width, int height) =>
        width >= 256 && height >= 256 ? 1 : MipChain.LevelCount(width, height);

    private unsafe void Upload(ArtSprite sprite, RasterizedArt r, byte[] chain, int levels)
    {
        fixed (byte* data = chain) Add(sprite, r.Width, r.Height, levels, r.PixelsPerUnitX, r.PixelsPerUnitY, (IntPtr)data);
    }

    // The pixels come with their mipmaps after them: uploaded as they are, none made by the driver.
    private unsafe void Add(ArtSprite sprite, int width, int height, int levels, float ppuX, float ppuY, IntPtr chain)
    {
        var image = new Image
        {
            Data = (void*)chain, Width = width, Height = height, Mipmaps = levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[sprite.Name] = new ArtTexture { Sprite = sprite, Texture = texture, PixelsPerUnitX = ppuX, PixelsPerUnitY = ppuY };
    }

    private void Clear()
    {
        foreach (ArtTexture t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
    }

    public void Dispose() => Clear();
}
