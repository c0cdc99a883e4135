using System.Runtime.InteropServices;

namespace Countersteer.Desktop;

/// <summary>
/// Watches mouse-button presses and releases as the X server reports them (XInput2 raw events on its own connection),
/// so a click pressed and released between two frames, which raylib's button state never shows, is still seen.
/// Where there is no X server or no XInput2 it stays off and says why.
/// </summary>
internal sealed class X11ClickWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int EventSize = 192;
    // XGenericEventCookie: extension at 32, evtype at 36, data at 48; XIRawEvent: detail (the button) at 56.
    private const int ExtensionOffset = 32, EvtypeOffset = 36, DataOffset = 48, DetailOffset = 56;

    private readonly IntPtr _display;
    private readonly IntPtr _event;
    private readonly int _opcode;
    private readonly bool[] _pending = new bool[3];
    private readonly bool[] _seenByWindow = new bool[3];
    private readonly bool[] _taps = new bool[3];

    /// <summary>Why the watch is off, or null while it works.</summary>
    public string? unavailable { get; }

    public X11ClickWatch()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            {
                unavailable = "no X display";
                return;
            }
            _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero)
            {
                unavailable = "the X display could not be opened";
                return;
            }
            int major = 2, minor = 2;
            if (!XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) || XIQueryVersion(_display, ref major, ref minor) != 0)
            {
                unavailable = "the X server has no XInput2";
                XCloseDisplay(_display);
                _display = IntPtr.Zero;
                return;
            }
            var mask = new byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var m = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(_display, XDefaultRootWindow(_display), ref m, 1);
            }
            finally
            {
                handle.Free();
            }
            XFlush(_display);
            _event = Marshal.AllocHGlobal(EventSize);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            unavailable = e.Message;
            _display = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Reads what arrived since the last call. <paramref name="windowSaw"/> says per button whether the window's own
    /// state showed it down this frame or the last; a click whose press and release both came while the window never
    /// showed it down is a tap.
    /// </summary>
    public void Poll(ReadOnlySpan<bool> windowSaw)
    {
        Array.Clear(_taps);
        if (_display == IntPtr.Zero) return;
        for (int b = 0; b < 3; b++) _seenByWindow[b] |= windowSaw[b];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, ExtensionOffset) != _opcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            try
            {
                int type = Marshal.ReadInt32(_event, EvtypeOffset);
                int detail = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, DataOffset), DetailOffset);
                // X buttons 1, 2, 3 are left, middle and right; the engine's are left, right, middle.
                int b = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b < 0) continue;
                if (type == XIRawButtonPress)
                {
                    _pending[b] = true;
                    _seenByWindow[b] = windowSaw[b];
                }
                else if (type == XIRawButtonRelease && _pending[b])
                {
                    _taps[b] |= !_seenByWindow[b];
                    _pending[b] = false;
                }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    /// <summary>Whether the button (0 left, 1 right, 2 middle) was clicked since the last poll without the window seeing it down.</summary>
    public bool Tapped(int button) => _taps[button];

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        if (_event != IntPtr.Zero) Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr xevent);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)] [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
