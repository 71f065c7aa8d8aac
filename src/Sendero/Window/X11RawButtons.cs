using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Window;

/// <summary>
/// The primary button's presses and releases as the X server sends them, read on a thread of its own over a
/// connection of its own. The window library only tells whether the button is down when it looks, and it
/// cannot look while a frame is being drawn (tens of milliseconds on a software renderer), so a short click
/// would fall between two looks; the server's raw button events keep every press and release, in order.
/// Used on Linux when the server has XInput 2.2; otherwise the host keeps to what the library sees.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;

    private readonly ConcurrentQueue<bool> _edges = new();
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _buttonMap;
    private readonly Thread _reader;
    private volatile bool _stop;

    private X11RawButtons(IntPtr display, int opcode, byte[] buttonMap)
    {
        _display = display;
        _opcode = opcode;
        _buttonMap = buttonMap;
        _reader = new Thread(Read) { IsBackground = true, Name = "X raw buttons" };
        _reader.Start();
    }

    /// <summary>Starts reading; null when there is no X server with XInput 2.2 to read from.</summary>
    public static X11RawButtons? TryStart(Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                log.Info("Input: no XInput 2.2; short clicks are seen only while the window library looks.");
                return null;
            }
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), &eventMask, 1);
            XFlush(d);
            return new X11RawButtons(d, opcode, ReadButtonMap(d));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The next press (true) or release (false) of the primary button, oldest first.</summary>
    public bool TryTake(out bool pressed) => _edges.TryDequeue(out pressed);

    // Physical buttons to the ones the player set up (a left-handed mouse swaps them).
    private static byte[] ReadButtonMap(IntPtr d)
    {
        var map = new byte[32];
        fixed (byte* m = map)
        {
            int count = XGetPointerMapping(d, m, map.Length);
            for (int i = Math.Max(count, 0); i < map.Length; i++) map[i] = (byte)(i + 1);
        }
        return map;
    }

    private void Read()
    {
        var ev = new EventBuffer();
        while (!_stop)
        {
            while (!_stop && XPending(_display) > 0)
            {
                XNextEvent(_display, &ev);
                var cookie = (GenericEventCookie*)&ev;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie)) continue;
                try
                {
                    if (cookie->EvType is RawButtonPress or RawButtonRelease)
                    {
                        int physical = ((RawEvent*)cookie->Data)->Detail;
                        int logical = physical >= 1 && physical <= _buttonMap.Length ? _buttonMap[physical - 1] : physical;
                        if (logical == PrimaryButton) _edges.Enqueue(cookie->EvType == RawButtonPress);
                    }
                }
                finally
                {
                    XFreeEventData(_display, cookie);
                }
            }
            Thread.Sleep(1);
        }
        XCloseDisplay(_display);
    }

    public void Dispose()
    {
        _stop = true;
        _reader.Join(TimeSpan.FromMilliseconds(200));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // XEvent: a union of 24 longs.
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct EventBuffer
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct GenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, EventBuffer* ev);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, GenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, GenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, ulong window, EventMask* masks, int count);
}
