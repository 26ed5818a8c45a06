using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velkor.Desktop.Input;

/// <summary>
/// Mouse button presses and releases read from the X server on a connection of our own, as the X
/// input extension's raw events. Raw events reach every client that asks, beside the window's
/// normal events, and each is its own event: a press and release between two frames stay two.
/// They carry no window, so they come for clicks anywhere on the screen.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XInput = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    private readonly nint _display;
    private readonly int _opcode;

    private X11ButtonEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The events of the display named by DISPLAY, or null with the reason when there are none to have.</summary>
    public static X11ButtonEvents? TryOpen(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux())
        {
            reason = "not an X11 system";
            return null;
        }
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            reason = "libX11 is not installed";
            return null;
        }
        if (display == 0)
        {
            reason = "no X display";
            return null;
        }
        reason = Subscribe(display, out var opcode);
        if (reason is null) return new X11ButtonEvents(display, opcode);
        XCloseDisplay(display);
        return null;
    }

    public void Take(List<ButtonEvent> into)
    {
        XEvent e;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            if (e.Type != GenericEvent || e.Extension != _opcode || XGetEventData(_display, &e) == 0) continue;
            try
            {
                if (e.EventType is RawButtonPress or RawButtonRelease && ToRaylib(((RawEvent*)e.Data)->Detail) is { } button)
                    into.Add(new ButtonEvent(button, e.EventType == RawButtonPress));
            }
            finally
            {
                XFreeEventData(_display, &e);
            }
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>Asks for raw button events of the pointer on the root window; returns why not, or null.</summary>
    private static string? Subscribe(nint display, out int opcode)
    {
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return "the X server has no input extension";
        // Raw events of the master pointer (every physical and synthetic one merged) came with 2.1.
        int major = 2, minor = 2;
        try
        {
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major == 2 && minor < 1) return "the X input extension is older than 2.1";
            var bits = stackalloc byte[3];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 3, Bits = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return "the X server refused raw button events";
        }
        catch (DllNotFoundException)
        {
            return "libXi is not installed";
        }
        XFlush(display);
        return null;
    }

    /// <summary>X numbers the buttons 1 left, 2 middle, 3 right; 4 and up are wheel notches.</summary>
    private static MouseButton? ToRaylib(int detail) => detail switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        _ => null,
    };

    /// <summary>The parts of an XEvent read here, where it holds a generic event cookie (64-bit layout).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EventType;
        [FieldOffset(48)] public nint Data;
    }

    /// <summary>The head of an XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Explicit)]
    private struct RawEvent
    {
        [FieldOffset(56)] public int Detail;
    }

    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XEvent* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XEvent* cookie);

    [LibraryImport(XInput)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    private static partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
