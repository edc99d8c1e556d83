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
    public static bool bassetbundle => true;

    public static bool supportsinstancing => SystemInfo.SupportsInstancing;

    public static string strplat => "android";

    public static bool isandroid => true;

    public static bool isios => false;

    public static bool isunity => false;
}
