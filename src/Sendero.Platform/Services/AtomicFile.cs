namespace Sendero.Platform.Services;

/// <summary>
/// Replaces a small file whole, so a crash, a kill or a full disk at any moment leaves the old file or the new
/// one, never a cut one: the bytes go to a new temporary file beside it, are flushed to the disk, the temporary
/// file is renamed over the old one, and the folder is flushed so the rename itself lasts.
/// </summary>
public static class AtomicFile
{
    public static string TemporaryPathFor(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the file at <paramref name="path"/>, making its folder when
    /// missing. With <paramref name="keepOldAs"/>, the file there before is moved to that path first (over an
    /// earlier one).</summary>
    /// <exception cref="IOException">The file could not be written; the old one is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to write there.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? keepOldAs = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temporary = TemporaryPathFor(path);
        RemoveEntry(temporary);
        try
        {
            // CreateNew fails on anything already there, a link included, so the bytes never go through one.
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            if (keepOldAs is not null) MoveAside(path, keepOldAs);
            // A rename replaces the entry itself: a link at the path is replaced, not followed.
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
        if (UnixFiles.Applies) UnixFiles.FlushFolder(folder);
    }

    /// <summary>Removes whatever is at the path without following links: a file, a link (never what it points
    /// to), or a folder left there with all it holds.</summary>
    public static void RemoveEntry(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Delete(path, recursive: true);
        }
    }

    private static void MoveAside(string path, string keepAs)
    {
        RemoveEntry(keepAs);
        try
        {
            File.Move(path, keepAs, overwrite: true);
        }
        catch (FileNotFoundException)
        {
            // Nothing to keep.
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next save removes it.
        }
    }
}
