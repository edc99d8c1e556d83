using Moonshell.Script;

namespace Moonshell.Core;

/// <summary>The content folder name the settings need; the content-path tools keep the full set of fixed names.</summary>
[ScriptClass]
public static partial class zxconfig
{
    /// <summary>Sub-folder of the downloaded content.</summary>
    public const string encryresfolder = "r81f0c7eb18cf";
}
