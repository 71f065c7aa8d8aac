using System.Globalization;
using System.Text;
using Sendero.Platform.Services;

namespace Sendero.Platform.Content;

/// <summary>What kept a file from being read.</summary>
public enum FileReadFault : byte
{
    /// <summary>Nothing is at the path (a dangling link counts as nothing).</summary>
    Missing,

    /// <summary>Something is there but could not be read: permissions, an I/O error, a folder.</summary>
    CannotRead,

    /// <summary>It holds more than the limit for its kind.</summary>
    TooLarge,
}

/// <summary>A file that could not be read whole. The message reads after the file's name:
/// "scenes/Menu.json: is over the size limit of 4 MiB".</summary>
public sealed class FileReadError(FileReadFault fault, string message, Exception? inner = null) : IOException(message, inner)
{
    public FileReadFault Fault { get; } = fault;
}

/// <summary>
/// The one way the game reads a file whole: with a ceiling on its size, so a huge file, a device such as
/// /dev/zero or an endless pipe is refused instead of filling memory, and without waiting on a pipe nobody
/// writes to. Every failure is a <see cref="FileReadError"/>.
/// </summary>
public static class BoundedFile
{
    private const int FirstChunk = 16 * 1024;

    /// <summary>The file's bytes, at most <paramref name="limit"/> of them.</summary>
    public static byte[] ReadBytes(string path, int limit)
    {
        try
        {
            using FileStream stream = Open(path);
            return ReadUpTo(stream, limit);
        }
        catch (FileReadError)
        {
            throw;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileReadError(FileReadFault.Missing, "cannot be read: no such file", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FileReadError(FileReadFault.CannotRead, "cannot be read: " + ex.Message, ex);
        }
    }

    /// <summary>The file as text: UTF-8 unless a byte-order mark says otherwise, as File.ReadAllText reads it.</summary>
    public static string ReadText(string path, int limit)
    {
        byte[] bytes = ReadBytes(path, limit);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>"4 MiB", "64 KiB", "100 bytes".</summary>
    public static string DescribeSize(long bytes)
    {
        const long KiB = 1024, MiB = 1024 * 1024;
        if (bytes >= MiB && bytes % MiB == 0) return (bytes / MiB).ToString(CultureInfo.InvariantCulture) + " MiB";
        if (bytes >= KiB && bytes % KiB == 0) return (bytes / KiB).ToString(CultureInfo.InvariantCulture) + " KiB";
        return bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
    }

    private static FileStream Open(string path)
    {
        if (UnixFiles.Applies) return UnixFiles.OpenForReading(path);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
    }

    // Reads until the end or one byte past the limit, whatever size the file claims: devices and pipes claim none.
    private static byte[] ReadUpTo(FileStream stream, int limit)
    {
        long claimed = stream.CanSeek ? stream.Length : 0;
        if (claimed > limit) throw TooLarge(limit);
        var buffer = new byte[(int)Math.Min(limit + 1L, Math.Max(claimed + 1, FirstChunk))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > limit) throw TooLarge(limit);
                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > limit) throw TooLarge(limit);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    private static FileReadError TooLarge(int limit) =>
        new(FileReadFault.TooLarge, $"is over the size limit of {DescribeSize(limit)}");
}
