using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// Whether a window can open at all. The window library goes on after it fails to reach a display (or finds no
/// OpenGL on it) and then crashes the process, so the host asks the display server itself first, and keeps
/// that connection open until the window has its own: an X server started without -noreset resets when its last
/// client leaves and refuses new clients for that moment, so a probe that let go first would itself make the
/// window's connection fail.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>How long a display that refuses the connection is asked again: a resetting server is back within it.</summary>
    private static readonly TimeSpan RefusalGrace = TimeSpan.FromSeconds(1);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    // The window library reads the process's own environment, which can differ from .NET's copy of it.
    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetNativeEnvironment(string name);

    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? Problem()
    {
        using var connection = Connect(out var problem);
        return problem;
    }

    /// <summary>
    /// A connection to the display, to be held until the window is open, or null with why no window can open
    /// (null for both where the system always has its desktop).
    /// </summary>
    public static IDisposable? Connect(out string? problem)
    {
        problem = null;
        // Other systems always have their desktop; only X on Linux can be missing.
        if (!OperatingSystem.IsLinux()) return null;
        var name = Marshal.PtrToStringUTF8(GetNativeEnvironment("DISPLAY"));
        if (string.IsNullOrEmpty(name))
        {
            problem = "no display is set (DISPLAY is empty)";
            return null;
        }
        try
        {
            var display = Open(name);
            if (display == IntPtr.Zero)
            {
                problem = $"the display '{name}' cannot be reached";
                return null;
            }
            var connection = new Connection(display);
            if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            {
                connection.Dispose();
                problem = $"the display '{name}' has no OpenGL (its X server lacks the GLX extension)";
                return null;
            }
            return connection;
        }
        catch (DllNotFoundException)
        {
            problem = "the X client library (libX11) is not installed";
            return null;
        }
    }

    private static IntPtr Open(string name)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var display = XOpenDisplay(name);
            if (display != IntPtr.Zero || clock.Elapsed >= RefusalGrace) return display;
            Thread.Sleep(20);
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
