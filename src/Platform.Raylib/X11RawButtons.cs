using System.Runtime.InteropServices;

namespace Corvane.Platform.Backend;

/// <summary>
/// The primary button's presses and releases as the X server reports them (X Input 2 raw events), on a connection of
/// our own. Raw events queue every press and release, however short the click, and wait in the socket while a frame
/// draws; the window library only keeps the button's state per pump. Null from <see cref="TryOpen"/> where X Input 2.2
/// is missing (Wayland, Windows, macOS, an old server); the window library's state is used there.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    private const int PrimaryButton = 1;

    private readonly nint display;
    private readonly int opcode;
    private readonly byte[] buttonMap = new byte[32];
    private readonly int mappedButtons;
    private readonly Api api;

    private X11RawButtons(Api api, nint display, int opcode)
    {
        this.api = api;
        this.display = display;
        this.opcode = opcode;
        fixed (byte* map = buttonMap) mappedButtons = api.GetPointerMapping(display, map, buttonMap.Length);
    }

    /// <summary>Connects to the display the window is on and asks for raw button events; null when not possible.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!Api.TryLoad(out var api)) return null;
        nint display = api.OpenDisplay(null);
        if (display == 0) return null;
        int major = 2, minor = 2, opcode, firstEvent, firstError;
        var name = "XInputExtension"u8;
        bool ok;
        fixed (byte* n = name) ok = api.QueryExtension(display, n, &opcode, &firstEvent, &firstError) != 0;
        ok = ok && api.QueryVersion(display, &major, &minor) == 0 && (major > 2 || major == 2 && minor >= 2);
        if (ok)
        {
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            ok = api.SelectEvents(display, api.DefaultRootWindow(display), &mask, 1) == 0;
            api.Flush(display);
        }
        if (ok) return new X11RawButtons(api, display, opcode);
        api.CloseDisplay(display);
        return null;
    }

    /// <summary>True once a raw event has arrived: from then on it is the source of the button.</summary>
    public bool HasDelivered { get; private set; }

    /// <summary>Whether the button is down after the events read so far (only presses that were accepted count).</summary>
    public bool IsDown { get; private set; }

    /// <summary>
    /// Reads the events waiting now and returns the presses among them. <paramref name="accept"/> says whether a press
    /// belongs to the game (the window has focus and the pointer is over it); releases always count.
    /// </summary>
    public int Drain(bool accept)
    {
        int presses = 0;
        var e = default(XEvent);
        while (api.Pending(display) > 0)
        {
            api.NextEvent(display, &e);
            var cookie = (GenericEventCookie*)&e;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (api.GetEventData(display, cookie) == 0) continue;
            var raw = (RawEvent*)cookie->Data;
            if (Logical(raw->Detail) == PrimaryButton)
            {
                HasDelivered = true;
                if (cookie->EvType == XIRawButtonPress && accept && !IsDown) { presses++; IsDown = true; }
                else if (cookie->EvType == XIRawButtonRelease) IsDown = false;
            }
            api.FreeEventData(display, cookie);
        }
        return presses;
    }

    /// <summary>Raw events carry the physical button; a swapped mouse maps it.</summary>
    private int Logical(int physical) => physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] : physical;

    public void Dispose() => api.CloseDisplay(display);

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent { public int Type; }

    [StructLayout(LayoutKind.Sequential)]
    private struct GenericEventCookie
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
    private struct RawEvent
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
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The few Xlib and Xi functions used, looked up at run time so that systems without them still start.</summary>
    private sealed class Api
    {
        public delegate* unmanaged<byte*, nint> OpenDisplay;
        public delegate* unmanaged<nint, int> CloseDisplay;
        public delegate* unmanaged<nint, nuint> DefaultRootWindow;
        public delegate* unmanaged<nint, int> Pending;
        public delegate* unmanaged<nint, XEvent*, int> NextEvent;
        public delegate* unmanaged<nint, GenericEventCookie*, int> GetEventData;
        public delegate* unmanaged<nint, GenericEventCookie*, void> FreeEventData;
        public delegate* unmanaged<nint, byte*, int*, int*, int*, int> QueryExtension;
        public delegate* unmanaged<nint, byte*, int, int> GetPointerMapping;
        public delegate* unmanaged<nint, int> Flush;
        public delegate* unmanaged<nint, int*, int*, int> QueryVersion;
        public delegate* unmanaged<nint, nuint, EventMask*, int, int> SelectEvents;

        public static bool TryLoad(out Api api)
        {
            api = new Api();
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return false;
            bool ok = Get(x11, "XOpenDisplay", out var a) & Get(x11, "XCloseDisplay", out var b) & Get(x11, "XDefaultRootWindow", out var c)
                & Get(x11, "XPending", out var d) & Get(x11, "XNextEvent", out var e) & Get(x11, "XGetEventData", out var f)
                & Get(x11, "XFreeEventData", out var g) & Get(x11, "XQueryExtension", out var h) & Get(x11, "XGetPointerMapping", out var i)
                & Get(x11, "XFlush", out var j) & Get(xi, "XIQueryVersion", out var k) & Get(xi, "XISelectEvents", out var l);
            if (!ok) return false;
            api.OpenDisplay = (delegate* unmanaged<byte*, nint>)a;
            api.CloseDisplay = (delegate* unmanaged<nint, int>)b;
            api.DefaultRootWindow = (delegate* unmanaged<nint, nuint>)c;
            api.Pending = (delegate* unmanaged<nint, int>)d;
            api.NextEvent = (delegate* unmanaged<nint, XEvent*, int>)e;
            api.GetEventData = (delegate* unmanaged<nint, GenericEventCookie*, int>)f;
            api.FreeEventData = (delegate* unmanaged<nint, GenericEventCookie*, void>)g;
            api.QueryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)h;
            api.GetPointerMapping = (delegate* unmanaged<nint, byte*, int, int>)i;
            api.Flush = (delegate* unmanaged<nint, int>)j;
            api.QueryVersion = (delegate* unmanaged<nint, int*, int*, int>)k;
            api.SelectEvents = (delegate* unmanaged<nint, nuint, EventMask*, int, int>)l;
            return true;
        }

        private static bool Get(nint lib, string name, out nint fn) => NativeLibrary.TryGetExport(lib, name, out fn);
    }
}
