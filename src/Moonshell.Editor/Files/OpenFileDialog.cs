using System.Runtime.InteropServices;

namespace Moonshell.Editor.Files;

/// <summary>The desktop system's common open dialog; the caller fills the record first.</summary>
public static class OpenFileDialog
{
    [DllImport("Comdlg32.dll", CharSet = CharSet.Unicode, EntryPoint = "GetOpenFileNameW", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetOpenFileNameNative([In, Out] OpenFileDlg ofd);

    /// <summary>True when the user chose a file; false too where the system has no such dialog.</summary>
    public static bool GetOpenFileName(OpenFileDlg ofd) => OperatingSystem.IsWindows() && GetOpenFileNameNative(ofd);
}

/// <summary>The desktop system's common save dialog; the caller fills the record first.</summary>
public static class SaveFileDialog
{
    [DllImport("Comdlg32.dll", CharSet = CharSet.Unicode, EntryPoint = "GetSaveFileNameW", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetSaveFileNameNative([In, Out] SaveFileDlg ofd);

    public static bool GetSaveFileName(SaveFileDlg ofd) => OperatingSystem.IsWindows() && GetSaveFileNameNative(ofd);
}
