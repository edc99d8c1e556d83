using System.Globalization;

namespace Moonshell.Engine.Core;

/// <summary>The running program: its folders, focus and pause state, and the quit request.</summary>
public static class Application
{
    /// <summary>Folder of the installed content (read-only in spirit).</summary>
    public static string ContentPath { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The writable folder for downloaded content, preferences and logs.</summary>
    public static string PersistentDataPath { get; set; } =
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Moonshell");

    public static bool IsFocused { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    public static bool QuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    /// <summary>The user's language as a culture name, such as "zh-CN" or "en-US".</summary>
    public static string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.Name;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    public static void NotifyFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        EngineLoop.Broadcast(HookSet.Focus, b => b.OnApplicationFocus(focused));
    }

    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        EngineLoop.Broadcast(HookSet.Pause, b => b.OnApplicationPause(paused));
    }

    /// <summary>Tells every behaviour the program is about to end; hosts call it once.</summary>
    public static void NotifyQuit() => EngineLoop.Broadcast(HookSet.Quit, b => b.OnApplicationQuit());

    internal static void Reset()
    {
        IsFocused = true;
        IsPaused = false;
        SystemLanguage = CultureInfo.CurrentUICulture.Name;
        QuitRequested = false;
        ExitCode = 0;
    }
}
