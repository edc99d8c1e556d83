using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Core;

/// <summary>
/// Platform flags for scripts. The game's scripts are written for the Android build, whose answers
/// these are; content always comes in packages.
/// </summary>
[ScriptClass]
public static class plattool
{
    /// <summary>Always true: content comes in packages on every build.</summary>
    public static bool bassetbundle => true;

    /// <summary>Whether the device draws GPU-instanced meshes.</summary>
    public static bool supportsinstancing => SystemInfo.SupportsInstancing;

    /// <summary>The platform name scripts branch on: "android".</summary>
    public static string strplat => "android";

    /// <summary>True: the shell behaves as the Android build.</summary>
    public static bool isandroid => true;

    /// <summary>False on this build.</summary>
    public static bool isios => false;

    /// <summary>False: not the engine's own editor player.</summary>
    public static bool isunity => false;
}
