using System.Runtime.InteropServices;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Window;

/// <summary>
/// Mouse clicks that fall between two frames. The window library keeps only the buttons' state at
/// the moment it polls, so a press and release that arrive together (a quick click in a slow
/// frame) leave no trace there; it has no queue of button events as it has for keys. On X11 the
/// display server reports every button event to whoever asks for raw events on its root window:
/// this listens on a connection of its own and counts, per frame, the buttons that were both
/// pressed and released. Elsewhere (no X display, no input extension) it reports nothing and the
/// game reads the window library's state alone.
/// </summary>
internal sealed unsafe class PointerTaps : IDisposable
{
    // X11 and XInput2 constants (X.h, XI2.h).
    const int GenericEvent = 35;
    const int XIAllMasterDevices = 1;
    const int XIRawButtonPress = 15;
    const int XIRawButtonRelease = 16;
    const int MaskLength = 4;

    // Core pointer buttons: 1 left, 2 middle, 3 right (4 to 7 are wheel steps).
    const int Buttons = 4;

    readonly nint display;
    readonly int opcode;
    readonly bool[] pressed = new bool[Buttons];
    readonly bool[] released = new bool[Buttons];
    bool disposed;

    PointerTaps(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Starts listening on the X display of the environment; null where there is none or it lacks the input extension.</summary>
    public static PointerTaps? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = Native.XOpenDisplay(null);
            if (display == 0)
                return null;
            var major = 2;
            // 2.1 and later: raw events reach every client that asks, also during another client's grab
            // (the window's own implicit grab while its button is held).
            var minor = 2;
            if (Native.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || Native.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Native.XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[MaskLength];
            for (var i = 0; i < MaskLength; i++)
                bits[i] = 0;
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = MaskLength, Mask = bits };
            Native.XISelectEvents(display, Native.XDefaultRootWindow(display), &mask, 1);
            Native.XFlush(display);
            return new PointerTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Quick clicks between frames are not looked for: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads the button events that arrived since the last call and answers the buttons that were
    /// both pressed and released in that time, one bit per X button number (bit 1 left, 2 middle, 3 right).
    /// </summary>
    public int Drain()
    {
        if (disposed)
            return 0;
        Array.Clear(pressed);
        Array.Clear(released);
        // PERF: once per frame; the event lives on the stack and nothing is allocated.
        var xevent = stackalloc byte[256];
        while (Native.XPending(display) > 0)
        {
            Native.XNextEvent(display, xevent);
            var cookie = (XGenericEventCookie*)xevent;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || Native.XGetEventData(display, cookie) == 0)
                continue;
            var raw = (XIRawEvent*)cookie->Data;
            if (raw->Detail is > 0 and < Buttons)
            {
                if (cookie->EvType == XIRawButtonPress)
                    pressed[raw->Detail] = true;
                else if (cookie->EvType == XIRawButtonRelease && pressed[raw->Detail])
                    released[raw->Detail] = true;
            }
            Native.XFreeEventData(display, cookie);
        }
        var taps = 0;
        for (var button = 1; button < Buttons; button++)
        {
            if (released[button])
                taps |= 1 << button;
        }
        return taps;
    }

    /// <summary>The bit of <see cref="Drain"/>'s answer for a mouse button.</summary>
    public static int Bit(Input.MouseButton button) => 1 << button switch
    {
        Input.MouseButton.Left => 1,
        Input.MouseButton.Middle => 2,
        _ => 3,
    };

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Native.XCloseDisplay(display);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    static class Native
    {
        const string X11 = "libX11.so.6";
        const string Xi = "libXi.so.6";

        [DllImport(X11)]
        public static extern nint XOpenDisplay(string? name);

        [DllImport(X11)]
        public static extern int XCloseDisplay(nint display);

        [DllImport(X11)]
        public static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

        [DllImport(X11)]
        public static extern nint XDefaultRootWindow(nint display);

        [DllImport(X11)]
        public static extern int XFlush(nint display);

        [DllImport(X11)]
        public static extern int XPending(nint display);

        [DllImport(X11)]
        public static extern int XNextEvent(nint display, byte* xevent);

        [DllImport(X11)]
        public static extern int XGetEventData(nint display, XGenericEventCookie* cookie);

        [DllImport(X11)]
        public static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);

        [DllImport(Xi)]
        public static extern int XIQueryVersion(nint display, ref int major, ref int minor);

        [DllImport(Xi)]
        public static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
    }
}
