namespace Sendero.Platform.Services;

/// <summary>Writes a file so that it is either the old one or the whole new one, never cut: into a temporary file
/// beside it, flushed to the disk, then moved over it.</summary>
public static class AtomicFile
{
    /// <summary>Null when written; otherwise what went wrong, and the temporary file is gone.</summary>
    public static string? Write(string path, Action<Stream> write)
    {
        string temp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return ex.Message;
        }
    }
}
