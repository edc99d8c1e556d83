using System.Runtime.InteropServices;

namespace Moonshell.Editor.Files;

/// <summary>
/// The parameter record of the desktop system's common open and save dialogs, in their native layout. Only a
/// desktop that provides "Comdlg32.dll" has them; the editor itself chooses through <see cref="EditorDialogs"/>.
/// </summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public class FileDlg
{
    public int structSize;
    public IntPtr dlgOwner = IntPtr.Zero;
    public IntPtr instance = IntPtr.Zero;
    public string? filter;
    public string? customFilter;
    public int maxCustFilter;
    public int filterIndex;
    public string? file;
    public int maxFile;
    public string? fileTitle;
    public int maxFileTitle;
    public string? initialDir;
    public string? title;
    public int flags;
    public short fileOffset;
    public short fileExtension;
    public string? defExt;
    public IntPtr custData = IntPtr.Zero;
    public IntPtr hook = IntPtr.Zero;
    public string? templateName;
    public IntPtr reservedPtr = IntPtr.Zero;
    public int reservedInt;
    public int flagsEx;
}

[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public sealed class OpenFileDlg : FileDlg;

[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public sealed class SaveFileDlg : FileDlg;
