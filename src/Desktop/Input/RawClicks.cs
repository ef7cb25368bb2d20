using System.Runtime.InteropServices;

namespace Tamerok.Desktop.Input;

/// <summary>
/// Counts presses of the left mouse button as the X server reports them, on an X connection of its own: XInput 2 raw
/// button events, which reach a client whatever window has the focus or a grab. Only where the desktop is X11 with
/// XInput 2.2 (anything else, Wayland included, gives no reader and the game reads the mouse through raylib alone).
/// </summary>
internal sealed unsafe partial class RawClicks : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    private const int LeftButton = 1;

    // XEvent is a union of 24 longs; the generic-event cookie lies over its start.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(48)] public IntPtr Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // The raw event's button: after the shared header (type, serial, send_event, display, extension, evtype), the
    // time, the device and the source.
    private const int RawDetailOffset = 56;

    private readonly IntPtr display;
    private readonly int opcode;

    private RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A reader on the X display the window is on, or null (with one log line) where there is none to have.</summary>
    public static RawClicks? Open(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return Refuse(log, "the X display did not open");
            int major = 2, minor = 2;
            bool xi = XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) && XIQueryVersion(display, ref major, ref minor) == 0;
            if (!xi || major < 2 || major == 2 && minor < 2)
            {
                XCloseDisplay(display);
                return Refuse(log, "the X server has no XInput 2.2");
            }
            byte* bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] = 1 << (XI_RawButtonPress & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new RawClicks(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Refuse(log, ex.Message);
        }
    }

    private static RawClicks? Refuse(Log log, string why)
    {
        log.Info($"Input: clicks shorter than a frame are not seen ({why}).");
        return null;
    }

    /// <summary>The left-button presses reported since the last call; never waits.</summary>
    public int TakePresses()
    {
        int presses = 0;
        XEvent e;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &e);
            if (e.Type != GenericEvent || e.Extension != opcode || !XGetEventData(display, &e)) continue;
            if (e.EvType == XI_RawButtonPress && *(int*)((byte*)e.Data + RawDetailOffset) == LeftButton) presses++;
            XFreeEventData(display, &e);
        }
        return presses;
    }

    public void Dispose() => XCloseDisplay(display);

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, XEvent* e);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, XEvent* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, XEvent* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
