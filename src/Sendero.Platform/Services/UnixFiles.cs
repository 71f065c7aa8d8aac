using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sendero.Platform.Services;

/// <summary>
/// The two file operations .NET does not offer on Linux and macOS: opening a file for reading without waiting
/// for a writer (a pipe named like a content file would block the open forever), and flushing a folder so a
/// rename inside it lasts through a power cut. Elsewhere the callers use the ordinary calls.
/// </summary>
internal static class UnixFiles
{
    public static bool Applies => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    private const int ReadOnly = 0;
    private const int NoSuchEntry = 2;      // ENOENT, the same on every Unix
    private const int NotAFolder = 20;      // ENOTDIR
    private const int InvalidArgument = 22; // EINVAL: the file system keeps no folder data to flush

    private static int NonBlocking => OperatingSystem.IsLinux() ? 0x800 : 0x4;
    private static int CloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;
    private static int NotSupported => OperatingSystem.IsLinux() ? 95 : 45;

    /// <summary>Opens an existing file for reading. Opening never waits; reading a pipe with nothing in it
    /// ends at once or fails, instead of waiting.</summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="IOException">It cannot be opened; the message says why.</exception>
    /// <exception cref="ArgumentException">The path holds a NUL character.</exception>
    public static FileStream OpenForReading(string path)
    {
        // The system would read the name only up to the first NUL: another file's.
        if (path.Contains('\0')) throw new ArgumentException("the path holds a NUL character", nameof(path));
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string reason = Marshal.GetPInvokeErrorMessage(errno);
            if (errno is NoSuchEntry or NotAFolder) throw new FileNotFoundException(reason, path);
            throw new IOException(reason);
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Flushes the folder's own data (its list of names) to the disk.</summary>
    /// <exception cref="IOException">The folder could not be opened or flushed.</exception>
    public static void FlushFolder(string folder)
    {
        int fd = open(folder, ReadOnly | CloseOnExec);
        if (fd < 0) throw new IOException($"the folder cannot be opened to flush it: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        try
        {
            if (fsync(fd) == 0) return;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == InvalidArgument || errno == NotSupported) return;
            throw new IOException($"the folder could not be flushed: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        finally
        {
            close(fd);
        }
    }

    // open(2) is variadic; without O_CREAT its third argument is never read, so two are enough.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
