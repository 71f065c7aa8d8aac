using System.Diagnostics;
using Raylib_cs;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Rendering;

/// <summary>Every art sprite rasterised once at load (in parallel; the upload to the GPU is on this thread).</summary>
internal sealed class ArtTextureSet : IDisposable
{
    private readonly Dictionary<string, ArtTexture> _textures = new(StringComparer.Ordinal);

    public unsafe ArtTextureSet(ArtLibrary library, Log log)
    {
        var watch = Stopwatch.StartNew();
        ArtSprite[] sprites = library.Sprites.ToArray();
        var rasters = new RasterizedArt[sprites.Length];
        Parallel.For(0, sprites.Length, i => rasters[i] = ArtRasterizer.Rasterize(sprites[i]));
        long pixels = 0;
        for (int i = 0; i < sprites.Length; i++)
        {
            RasterizedArt r = rasters[i];
            pixels += (long)r.Width * r.Height;
            Texture2D texture;
            fixed (byte* data = r.Pixels)
            {
                var image = new Image { Data = data, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            _textures[sprites[i].Name] = new ArtTexture
            {
                Sprite = sprites[i], Texture = texture, PixelsPerUnitX = r.PixelsPerUnitX, PixelsPerUnitY = r.PixelsPerUnitY,
            };
        }
        log.Info($"Art: {sprites.Length} sprites rasterised ({pixels / 1000} thousand pixels) in {watch.ElapsedMilliseconds} ms.");
    }

    public int Count => _textures.Count;

    public ArtTexture? Get(string name) =>
        name.Length > 0 && _textures.TryGetValue(name, out ArtTexture? t) ? t : null;

    public void Dispose()
    {
        foreach (ArtTexture t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
    }
}
