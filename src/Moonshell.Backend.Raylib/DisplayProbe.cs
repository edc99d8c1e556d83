using System.Runtime.InteropServices;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// Whether a window can open at all. The window library goes on after it fails to reach a display and
/// then crashes the process, so the host asks the display server itself first.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    // The window library reads the process's own environment, which can differ from .NET's copy of it.
    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetNativeEnvironment(string name);

    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? Problem()
    {
        // Other systems always have their desktop; only X on Linux can be missing.
        if (!OperatingSystem.IsLinux()) return null;
        var name = Marshal.PtrToStringUTF8(GetNativeEnvironment("DISPLAY"));
        if (string.IsNullOrEmpty(name)) return "no display is set (DISPLAY is empty)";
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return $"the display '{name}' cannot be reached";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library (libX11) is not installed";
        }
    }
}
