using System.Runtime.InteropServices;

namespace Sendero.Desktop.Window;

/// <summary>
/// What the X server tells before and beside the window library: whether a display can be opened at all
/// (the window library crashes without one instead of failing), and the desktop's work area, the screen
/// less its panels and docks. Used on Linux only; every answer is "unknown" when libX11 is not there.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";
    private const int Success = 0;
    private const ulong AnyPropertyType = 0;

    /// <summary>Null when a display opens (or there is no way to tell), else why it does not.</summary>
    public static string? WhyNoDisplay(Func<string, string?> environment)
    {
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display: set DISPLAY, or use --headless";
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return $"no display: cannot open display \"{display}\"; set DISPLAY, or use --headless";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The work area of the current desktop, or null when the server keeps none (no window manager).</summary>
    public static ScreenRect? WorkArea()
    {
        try
        {
            IntPtr d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return null;
            try
            {
                ulong root = XDefaultRootWindow(d);
                long desktop = ReadLongs(d, root, "_NET_CURRENT_DESKTOP", 1) is { Length: 1 } current ? current[0] : 0;
                long[]? areas = ReadLongs(d, root, "_NET_WORKAREA", 1024);
                if (areas is null || areas.Length < 4) return null;
                long i = Math.Clamp(desktop, 0, areas.Length / 4 - 1) * 4;
                var area = new ScreenRect((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
                return area.Width > 0 && area.Height > 0 ? area : null;
            }
            finally
            {
                XCloseDisplay(d);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // A 32-bit-format property of cardinals; X hands each one over in a C long.
    private static long[]? ReadLongs(IntPtr display, ulong window, string name, long maxItems)
    {
        ulong atom = XInternAtom(display, name, true);
        if (atom == 0) return null;
        int status = XGetWindowProperty(display, window, atom, 0, maxItems, false, AnyPropertyType,
            out _, out int format, out ulong count, out _, out IntPtr data);
        if (status != Success || data == IntPtr.Zero) return null;
        try
        {
            if (format != 32 || count == 0) return null;
            var values = new long[count];
            Marshal.Copy(data, values, 0, (int)count);
            return values;
        }
        finally
        {
            XFree(data);
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, ulong type, out ulong actualType, out int actualFormat,
        out ulong itemCount, out ulong bytesAfter, out IntPtr data);

    [LibraryImport(Library)]
    private static partial int XFree(IntPtr data);
}
