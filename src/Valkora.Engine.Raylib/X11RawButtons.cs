using System.Runtime.InteropServices;

namespace Valkora.Engine.Raylib;

/// <summary>
/// Counts mouse button presses and releases as the X server sends them, on a connection of its own.
/// Raylib keeps only the button state at each poll, so a press released again before the next poll (a quick click,
/// or a tap on a touchpad) never shows; these counts let the input find such clicks. The raw events are selected on
/// the root window, which never takes them from the game's window. Where there is no X server or no XInput 2 the
/// source is simply not there.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private nint _display;
    private readonly int _opcode;
    private readonly int[] _transitions = new int[3];

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the source, or returns null where the display has no XInput 2.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 ||
                XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            _ = XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes the presses and releases (together) of the left, right and middle buttons since the last call.</summary>
    public void Drain(Span<int> transitions)
    {
        if (_display == 0) return;
        XEvent ev;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, &ev);
            XGenericEventCookie* cookie = &ev.Cookie;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease)
            {
                int index = ButtonIndex(((XIRawEvent*)cookie->Data)->Detail);
                if (index >= 0) _transitions[index]++;
            }
            XFreeEventData(_display, cookie);
        }
        for (int i = 0; i < 3; i++)
        {
            transitions[i] = _transitions[i];
            _transitions[i] = 0;
        }
    }

    // X numbers the buttons left 1, middle 2, right 3; the engine left 0, right 1, middle 2. 4 and up are the wheel.
    private static int ButtonIndex(int detail) => detail switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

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

    // Of a raw event only the button matters: it follows the generic event's header, its time and two device ids.
    [StructLayout(LayoutKind.Explicit)]
    private struct XIRawEvent
    {
        [FieldOffset(56)] public int Detail;
    }

    // The X event union is 24 longs.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public XGenericEventCookie Cookie;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, XEvent* ev);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
