using System.Runtime.InteropServices;

namespace Moonshell.App.Tests.Window;

/// <summary>
/// What a window manager sends when a person clicks a window's close button or presses Alt+F4: the client
/// message WM_PROTOCOLS / WM_DELETE_WINDOW. The test display runs no window manager, and xdotool only
/// destroys or kills windows, so the message is sent here through Xlib.
/// </summary>
public static partial class WindowManagerClose
{
    private const int ClientMessage = 33;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, IntPtr window, int propagate, IntPtr eventMask, ref ClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    // XClientMessageEvent with 32-bit data, padded to the size of an XEvent (24 longs).
    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessageEvent
    {
        public int Type;
        public IntPtr Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public IntPtr Data0, Data1, Data2, Data3, Data4;
        public IntPtr Pad0, Pad1, Pad2, Pad3, Pad4, Pad5, Pad6, Pad7, Pad8, Pad9, Pad10, Pad11, Pad12, Pad13, Pad14, Pad15;
    }

    /// <summary>Asks the window (an id as xdotool prints it) on the display to close.</summary>
    public static void Request(VirtualDisplay display, string window)
    {
        IntPtr x = XOpenDisplay(display.Display!);
        if (x == IntPtr.Zero) throw new InvalidOperationException($"Cannot open display {display.Display}.");
        try
        {
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                SendEvent = 1,
                Display = x,
                Window = (IntPtr)long.Parse(window, System.Globalization.CultureInfo.InvariantCulture),
                MessageType = XInternAtom(x, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = XInternAtom(x, "WM_DELETE_WINDOW", 0),
            };
            if (XSendEvent(x, message.Window, 0, IntPtr.Zero, ref message) == 0)
                throw new InvalidOperationException("The close message could not be sent.");
            XFlush(x);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }
}
