using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>
/// Mouse button presses and releases straight from the X server (XInput2 raw events on a
/// connection of our own), in the order they happened. Raylib only compares the button's state
/// once per frame, so a click shorter than a frame (a quick tap, a scripted click) would be lost.
/// Null where there is no X server or no XInput2; the host then falls back to Raylib's state.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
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
    private struct XIRawEvent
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

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, void* ev);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    private nint display;
    private readonly int opcode;

    private X11RawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Opens the reader, or null when this is not an X session with XInput 2.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint d = XOpenDisplay(0);
            if (d == 0) return null;
            // 2.1 or later: raw events also arrive while a button press holds the implicit grab.
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || (major == 2 && minor < 1))
            {
                _ = XCloseDisplay(d);   // always 0
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            // Without the selection no raw event would ever arrive: fall back to Raylib's state.
            if (XISelectEvents(d, XDefaultRootWindow(d), &mask, 1) != 0)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            _ = XFlush(d);   // always 1; a lost connection shows in XPending instead
            return new X11RawButtons(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Adds every button event received since the last call, oldest first (button 1 is the left one).</summary>
    public void Drain(List<(int Button, bool Pressed)> into)
    {
        if (display == 0) return;
        byte* ev = stackalloc byte[256];    // XEvent is 24 longs
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);   // always 0; XPending said an event waits
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease && cookie->Data != null)
                    into.Add((((XIRawEvent*)cookie->Data)->Detail, cookie->EvType == XIRawButtonPress));
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        _ = XCloseDisplay(display);   // always 0
        display = 0;
    }
}
