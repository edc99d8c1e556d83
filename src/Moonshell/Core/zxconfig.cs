using Moonshell.Script;

namespace Moonshell.Core;

/// <summary>Fixed content folder and file names shared by the content paths, the file tools and the builder.</summary>
[ScriptClass]
public static partial class zxconfig
{
    /// <summary>Name of the main package manifest.</summary>
    public const string resmanifest = "temp_ab";

    /// <summary>Name of the second package manifest.</summary>
    public const string unmanifest = "temp_un";

    /// <summary>Sub-folder of the installed content.</summary>
    public const string encrydatafolder = "d7b82c2d74cf";

    /// <summary>Sub-folder of the downloaded content.</summary>
    public const string encryresfolder = "r81f0c7eb18cf";

    /// <summary>Folder and package prefix of the scripts.</summary>
    public const string luafolder = "allzclua";

    /// <summary>File name of the version file and of the local version record.</summary>
    public const string recordfile = "z6f00b5c2804cf9f5a727a5367e2f3de";

    /// <summary>Source folders whose files go into packages.</summary>
    public static string[] vassetfolder = ["Assets/allmodel", "Assets/allres", "Assets/allshader", "Assets/allsystemasset"];
}
