using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Moonshell.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// Every mouse button and key event of the window, in order, as the window system delivers it. raylib
/// keeps only the state at the end of each poll, so a click or key tap inside one frame leaves no trace
/// there (its gesture system drops such a tap too). raylib builds GLFW into its library without exporting
/// it; the library's symbol table still names GLFW's callback setters, so the host puts its own callbacks
/// in front of raylib's, which they call first. Where the setters cannot be found the host polls state.
/// </summary>
internal static unsafe class WindowEvents
{
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetKeyCallback = "glfwSetKeyCallback";
    private const string RaylibMouseButtonCallback = "MouseButtonCallback";
    private const string RaylibKeyCallback = "KeyCallback";

    // GLFW's actions.
    private const int Release = 0;
    private const int Press = 1;
    private const int Repeat = 2;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _raylibKey;
    private static InputFeed? _feed;

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);

    /// <summary>Where the library places GLFW's callback setters and raylib's own callbacks.</summary>
    public sealed record Callbacks(IntPtr SetMouseButton, IntPtr SetKey, IntPtr RaylibMouseButton, IntPtr RaylibKey);

    /// <summary>
    /// Reads the callback addresses from the loaded raylib library's file; null when they cannot be found.
    /// Needs no window, so it may run while the window opens.
    /// </summary>
    public static Callbacks? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            if (DlAddr(NativeLibrary.GetExport(library, "InitWindow"), out var info) == 0) return null;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null) return null;
            var symbols = ElfSymbols.Find(path, [SetMouseButtonCallback, SetKeyCallback, RaylibMouseButtonCallback, RaylibKeyCallback]);
            if (symbols.Count < 4) return null;
            IntPtr At(string name) => info.FileBase + (nint)symbols[name];
            return new Callbacks(At(SetMouseButtonCallback), At(SetKeyCallback), At(RaylibMouseButtonCallback), At(RaylibKeyCallback));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Sends the open window's events to <paramref name="feed"/>; false when they cannot be reached.</summary>
    public static bool Install(InputFeed feed, Callbacks? found)
    {
        if (found is null) return false;
        var window = (IntPtr)RL.GetWindowHandle();
        var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found.SetMouseButton;
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found.SetKey;
        var oldMouse = setMouse(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        // What was there must be raylib's own callback; anything else means the symbols do not describe
        // this library, and the window goes back to what raylib set.
        if (oldMouse != found.RaylibMouseButton)
        {
            setMouse(window, oldMouse);
            return false;
        }
        var oldKey = setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        if (oldKey != found.RaylibKey)
        {
            setKey(window, oldKey);
            setMouse(window, oldMouse);
            return false;
        }
        _raylibMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)oldMouse;
        _raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)oldKey;
        _feed = feed;
        return true;
    }

    /// <summary>Stops feeding; the window is about to close with its callbacks.</summary>
    public static void Uninstall() => _feed = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        _raylibMouseButton(window, button, action, mods);
        if (_feed is not { } feed || (uint)button > 2 || action == Repeat) return;
        // raylib's pointer position has seen every motion before this event.
        var m = RL.GetMousePosition();
        feed.MouseButton(button, action == Press, new Vector2(m.X, RL.GetScreenHeight() - m.Y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        _raylibKey(window, key, scancode, action, mods);
        if (_feed is not { } feed || !KeyMap.ByRaylib.TryGetValue(key, out var code)) return;
        switch (action)
        {
            case Press: feed.KeyDown(code); break;
            case Release: feed.KeyUp(code); break;
            case Repeat: feed.KeyRepeat(code); break;
        }
    }
}
