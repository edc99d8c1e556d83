using System.Collections;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Editor.Scene;

/// <summary>Loads a picture from a path or URL for the editor's background, on a node that outlives scene changes.</summary>
public sealed class TextureTool : Behaviour
{
    private static TextureTool? _instance;

    public static TextureTool mIns
    {
        get
        {
            if (!IsAlive(_instance))
                _instance = new Node("TextrueTool").AddComponent<TextureTool>();
            return _instance!;
        }
    }

    protected override void Awake()
    {
        Node.Name = "TextrueTool";
        Node.DontDestroyOnLoad(Node);
    }

    /// <summary>Loads url (a plain file path becomes a file URL) and calls func with the picture; nothing for an empty url.</summary>
    public void ReadTextrue(string? url, Action<Texture2D?> func)
    {
        if (string.IsNullOrEmpty(url))
            return;
        if (!url.Contains("://", StringComparison.Ordinal))
            url = new Uri(Path.GetFullPath(url)).AbsoluteUri;
        StartRoutine(Load(url, func));
    }

    private static IEnumerator Load(string url, Action<Texture2D?> func)
    {
        using EngineWebRequest request = EngineWebRequest.GetTexture(url).Send();
        yield return request;
        if (request.Error is null)
            func(request.Texture);
        else
            zxlogger.logerror("错误 " + request.Error);
    }
}
