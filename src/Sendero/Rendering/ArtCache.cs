using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Sendero.Platform.Content;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// The rasterised art kept in the data folder, so that a start does not rasterise it again. The file holds a
/// key (the art files' <see cref="ArtLibrary.ContentKey"/>, the rasteriser's version and its density), then every
/// sprite's size and compressed pixels with the mipmaps it has, then a hash of all of it. A file made for other art, or damaged in any
/// way (cut, changed, too big, not matching the art), is not used; the art is rasterised and the file written anew.
/// </summary>
internal static class ArtCache
{
    public const string FileName = "art-cache.bin";

    private const int FormatVersion = 3;
    private static readonly byte[] Magic = "SENDERO-ART"u8.ToArray();
    private const int HashBytes = 32;

    /// <summary>One sprite's pixels as read from the cache: RGBA bytes, rows top to bottom, with its smaller levels
    /// after them (<see cref="MipChain"/>), valid during the call.</summary>
    public readonly record struct CachedSprite(ArtSprite Sprite, int Width, int Height, int Levels, float PixelsPerUnitX, float PixelsPerUnitY, IntPtr Pixels);

    public static string KeyFor(ArtLibrary library) =>
        $"{library.ContentKey}/rasteriser {ArtRasterizer.Version}/{ArtRasterizer.DefaultPixelsPerUnit} per unit";

    /// <summary>
    /// Hands every sprite of the file to <paramref name="take"/>, in the order given. Null when all were; otherwise
    /// why the file cannot be used, and then nothing was handed over unless <paramref name="take"/> was called
    /// before a fault further on was found (the caller throws those away).
    /// </summary>
    public static unsafe string? TryRead(string path, string key, IReadOnlyList<ArtSprite> sprites, Action<CachedSprite> take)
    {
        byte[] file;
        try
        {
            file = BoundedFile.ReadBytes(path, ReadLimits.ArtCache);
        }
        catch (FileReadError ex) when (ex.Fault == FileReadFault.Missing)
        {
            return "there is none yet";
        }
        catch (FileReadError ex)
        {
            return $"it {ex.Message}";
        }

        if (file.Length < Magic.Length + HashBytes) return "it is cut short";
        ReadOnlySpan<byte> body = file.AsSpan(0, file.Length - HashBytes);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(file.AsSpan(file.Length - HashBytes))) return "it is damaged (its hash does not match)";

        IntPtr buffer = IntPtr.Zero;
        try
        {
            using var reader = new BinaryReader(new MemoryStream(file, 0, body.Length, writable: false), Encoding.UTF8);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return "it is not an art cache";
            if (reader.ReadInt32() != FormatVersion) return "it is of another format";
            if (reader.ReadString() != key) return "it was made for other art";
            if (reader.ReadInt32() != sprites.Count) return "it holds another number of sprites";
            int bufferBytes = 0;
            for (int i = 0; i < sprites.Count; i++)
            {
                ArtSprite sprite = sprites[i];
                if (reader.ReadString() != sprite.Name) return $"sprite {i} is not \"{sprite.Name}\"";
                int width = reader.ReadInt32(), height = reader.ReadInt32(), levels = reader.ReadInt32();
                float ppuX = reader.ReadSingle(), ppuY = reader.ReadSingle();
                int packed = reader.ReadInt32();
                if (width is < 1 or > ArtRasterizer.MaxSide || height is < 1 or > ArtRasterizer.MaxSide
                    || levels < 1 || levels > MipChain.LevelCount(width, height)
                    || packed < 0 || packed > reader.BaseStream.Length - reader.BaseStream.Position)
                    return $"the entry of \"{sprite.Name}\" is damaged";
                int bytes = MipChain.ByteCount(width, height, levels);
                if (bytes > bufferBytes)
                {
                    buffer = buffer == IntPtr.Zero ? (IntPtr)NativeMemory.Alloc((nuint)bytes) : (IntPtr)NativeMemory.Realloc((void*)buffer, (nuint)bytes);
                    bufferBytes = bytes;
                }
                long start = reader.BaseStream.Position;
                using (var inflate = new ZLibStream(new MemoryStream(file, (int)start, packed, writable: false), CompressionMode.Decompress))
                {
                    var pixels = new Span<byte>((void*)buffer, bytes);
                    inflate.ReadExactly(pixels);
                    if (inflate.ReadByte() != -1) return $"the pixels of \"{sprite.Name}\" are damaged";
                }
                reader.BaseStream.Position = start + packed;
                take(new CachedSprite(sprite, width, height, levels, ppuX, ppuY, buffer));
            }
            return reader.BaseStream.Position == reader.BaseStream.Length ? null : "it has bytes after its last sprite";
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or FormatException)
        {
            return $"it is damaged ({ex.Message})";
        }
        finally
        {
            if (buffer != IntPtr.Zero) NativeMemory.Free((void*)buffer);
        }
    }

    /// <summary>Writes the sprites with their rasters, each as its mip chain of so many levels; null when written,
    /// otherwise why not.</summary>
    public static string? Write(string path, string key, IReadOnlyList<ArtSprite> sprites, IReadOnlyList<RasterizedArt> rasters,
        IReadOnlyList<byte[]> chains, IReadOnlyList<int> levels)
    {
        var body = new MemoryStream();
        using (var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write(key);
            writer.Write(sprites.Count);
            var packed = new MemoryStream();
            for (int i = 0; i < sprites.Count; i++)
            {
                RasterizedArt r = rasters[i];
                packed.SetLength(0);
                using (var deflate = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                    deflate.Write(chains[i]);
                writer.Write(sprites[i].Name);
                writer.Write(r.Width);
                writer.Write(r.Height);
                writer.Write(levels[i]);
                writer.Write(r.PixelsPerUnitX);
                writer.Write(r.PixelsPerUnitY);
                writer.Write((int)packed.Length);
                writer.Write(packed.GetBuffer(), 0, (int)packed.Length);
            }
        }
        byte[] hash = SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length));
        body.Write(hash);
        try
        {
            AtomicFile.Write(path, body.GetBuffer().AsSpan(0, (int)body.Length));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
