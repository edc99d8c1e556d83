using System.Runtime.InteropServices;
using System.Text.Json;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Api.HostServices;

/// <summary>
/// The platform SDK of the desktop build: a few things a desktop can do for the game. Every call is answered
/// twice, as a mobile SDK does: at once with the answer's JSON text, and through the hub's message to the
/// script's SDK handler in the next frame. "code" is 0 on success; unknown methods answer <see cref="UnknownMethod"/>.
/// </summary>
public static class DesktopSdk
{
    /// <summary>Answers platform, device "desktop", screen size and language.</summary>
    public const int DeviceInfo = 1;
    /// <summary>Opens the web address in the parameter in the system browser.</summary>
    public const int OpenUrl = 2;
    /// <summary>Puts the parameter on the system clipboard.</summary>
    public const int CopyText = 3;
    /// <summary>Ends the program the way closing the window does, so the quit event still reaches the scripts.</summary>
    public const int QuitGame = 4;

    public const int Failed = 1;
    public const int UnknownMethod = -1;

    public static string callSdk(int method, string param)
    {
        var answer = new Dictionary<string, object> { ["GameMethod"] = method };
        switch (method)
        {
            case DeviceInfo:
                answer["code"] = 0;
                answer["platform"] = RuntimeInformation.OSDescription;
                answer["device"] = "desktop";
                answer["width"] = Screen.Width;
                answer["height"] = Screen.Height;
                answer["language"] = zxlogic.getsystemlanguage().ToString();
                break;
            case OpenUrl:
                answer["code"] = Services.Browser.Open(param) ? 0 : Failed;
                break;
            case CopyText:
                Services.Clipboard.SetText(param ?? "");
                answer["code"] = 0;
                break;
            case QuitGame:
                Application.Quit();
                answer["code"] = 0;
                break;
            default:
                answer["code"] = UnknownMethod;
                answer["message"] = $"unknown method {method}";
                break;
        }
        var json = JsonSerializer.Serialize(answer);
        GameCenter.mIns.m_SdkMgr.SendMessage(json);
        return json;
    }
}
