using System.Runtime.InteropServices;

namespace Sendero.Tests.Platform;

/// <summary>Entries that are not plain files, made where a test wants the game to meet one.</summary>
internal static class NonRegularFiles
{
    /// <summary>A named pipe at the path. Opening it for reading the ordinary way waits for a writer.</summary>
    public static void MakePipe(string path)
    {
        if (mkfifo(path, 0b110_110_110) != 0)
            throw new IOException($"mkfifo {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    /// <summary>Holds a pipe open at both ends (on Linux read-write does not wait), so a reader finds a writer
    /// that sends nothing: an ordinary read would wait forever.</summary>
    public static FileStream HoldPipeOpen(string path) => new(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);

    /// <summary>A path whose every read fails with an I/O error, even for root: the process's own memory,
    /// read at address 0.</summary>
    public const string ReadFailsWithIoError = "/proc/self/mem";

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
