using System.Collections;
using Moonshell.Core;

namespace Moonshell.Net;

/// <summary>Version data and the clear-up of downloaded content.</summary>
public class HotUpdateManager : SingletonOjbect
{
    /// <summary>Set when the downloaded content is stale; the next launch step deletes it.</summary>
    public bool bClearUpRes;

    public override IEnumerator LaunchOne()
    {
        // Runs before the resource manager reads the manifests, so stale files never shadow installed ones.
        if (bClearUpRes)
        {
            bClearUpRes = false;
            ClearUpResource();
        }
        yield break;
    }

    /// <summary>Deletes the downloaded-content folder with everything in it and creates it again, empty.</summary>
    public void ClearUpResource()
    {
        var folder = DownloadedContentFolder.Path;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
    }
}
