#pragma warning disable CS8981 // script-facing names are lower-case by convention
using LitJson;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Net;

/// <summary>
/// The version state of this boot: the installed package's version and flags, and the content lists of the
/// copy of the version data that governs (the installed version file or the newer local record).
/// </summary>
[ScriptClass]
public static class zxversion
{
    public static bool splitpackage;
    public static bool hotupdate;
    public static string languagestr = "";
    public static int packageversion;
    public static int resversion;
    public static JsonData lualistjson = EmptyList();
    public static JsonData reslistjson = EmptyList();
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
