using LitJson;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Net.Updates;

/// <summary>
/// The version state of this boot: the installed package's version and flags, and the content lists of the
/// copy of the version data that governs (the installed version file or the newer local record).
/// </summary>
[ScriptClass]
public static class zxversion
{
    /// <summary>The split flag of the installed version file ("split"), for scripts to act on.</summary>
    public static bool splitpackage;
    /// <summary>The update flag of the installed version file ("canupdate"): whether scripts may update the content.</summary>
    public static bool hotupdate;
    /// <summary>The language text of the version file ("lanstr").</summary>
    public static string languagestr = "";
    /// <summary>Content version of the installed package (its version file).</summary>
    public static int packageversion;
    /// <summary>Content version in use: that of the governing copy, the installed version file or the newer local record.</summary>
    public static int resversion;
    /// <summary>The script packages as a JSON list; element 0 of each entry is a package name. They are loaded before the scripts start.</summary>
    public static JsonData lualistjson = EmptyList();
    /// <summary>The content list of the governing version data, as JSON, for scripts to read.</summary>
    public static JsonData reslistjson = EmptyList();
    /// <summary>The audio list of the governing version data, as JSON; stays as it was when that data has none.</summary>
    public static JsonData audiolistjson = EmptyList();

    static zxversion() => EngineLoop.WorldReset += Reset;

    private static JsonData EmptyList() => JsonMapper.ToObject("[]");

    // A fresh world stands for a fresh process.
    private static void Reset()
    {
        splitpackage = hotupdate = false;
        languagestr = "";
        packageversion = resversion = 0;
        lualistjson = EmptyList();
        reslistjson = EmptyList();
        audiolistjson = EmptyList();
    }
}
