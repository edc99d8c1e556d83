using System.Collections;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Res;

namespace Moonshell.Net;

/// <summary>
/// Version data and the clear-up of downloaded content. At every boot it reads the installed version file and
/// the local version record, publishes the result in <see cref="zxversion"/>, and, when the downloaded content
/// is older than the installed package, has the next launch step delete it.
/// </summary>
public class HotUpdateManager : SingletonOjbect
{
    /// <summary>Delete the downloaded content at the next launch step; while set, the local record is ignored.</summary>
    public bool bClearUpRes;

    /// <summary>
    /// Whether the last <see cref="LoadVersionData"/> published the version data. False after a version file that
    /// could not be read: the boot must not go on to the launch steps then.
    /// </summary>
    public bool bVersionLoaded { get; private set; }

    /// <summary>Reads both copies of the version data and fills <see cref="zxversion"/>; a routine that spans frames.</summary>
    public IEnumerator LoadVersionData()
    {
        bVersionLoaded = false;
        zxlogger.logformat("AssetBundle模式第{0}次运行游戏", zxlogic.logincount);

        var url = pathtool.combine([pathtool.reqabpackpath, zxconfig.recordfile]);
        byte[]? stored;
        string? error;
        using (var request = EngineWebRequest.Get(url).Send())
        {
            yield return request;
            (stored, error) = (request.Bytes, request.Error);
        }
        VersionData file;
        try
        {
            file = VersionData.Parse(stored ?? throw new FormatException($"{url}: {error}"), url, [.. VersionData.FlagKeys, .. VersionData.ListKeys]);
        }
        catch (FormatException ex)
        {
            zxlogger.logerror("版本文件无法使用, 启动中止: " + ex.Message);
            yield break;
        }

        zxversion.splitpackage = file.Flag("split");
        zxversion.hotupdate = file.Flag("canupdate");
        zxversion.languagestr = file.Text("lanstr");
        zxversion.packageversion = file.Version;

        var governing = file;
        if (!bClearUpRes && Path.Exists(LocalRecordPath))
        {
            if (ReadLocalRecord() is not { } local)
                // A record we cannot read says nothing about what was downloaded; trust none of it.
                bClearUpRes = true;
            else if (local.Version < zxversion.packageversion)
                bClearUpRes = true;
            else
                governing = local;
        }

        zxversion.resversion = governing.Version;
        zxversion.lualistjson = governing.LuaList;
        zxversion.reslistjson = governing.ResList;
        if (governing.AudioList is { } audio)
            zxversion.audiolistjson = audio;
        bVersionLoaded = true;
    }

    private static string LocalRecordPath => pathtool.combine([pathtool.loadabrespath, zxconfig.recordfile]);

    // Null when it cannot be used; such a record is moved aside as ".bad" and logged, so the next start does not meet it again.
    private static VersionData? ReadLocalRecord()
    {
        var path = LocalRecordPath;
        try
        {
            return VersionData.Parse(File.ReadAllBytes(path), path, VersionData.ListKeys);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            string kept;
            try
            {
                kept = PersistentData.MoveAside(path);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                kept = path;
            }
            zxlogger.logwarningformat("本地版本记录无法使用, 已移到 {0}, 清理下载内容: {1}", kept, ex.Message);
            return null;
        }
    }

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

    /// <summary>
    /// Empties the downloaded-content folder (creating it when missing). What was moved aside there as ".bad"
    /// stays, for whoever wants to know what went wrong.
    /// </summary>
    public void ClearUpResource()
    {
        var folder = DownloadedContentFolder.Path;
        if (File.Exists(folder))
            PersistentData.MoveAside(folder);
        Directory.CreateDirectory(folder);
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (entry.Name.EndsWith(PersistentData.BadSuffix, StringComparison.Ordinal))
                continue;
            if (entry is DirectoryInfo sub)
                sub.Delete(recursive: true);
            else
                entry.Delete();
        }
    }
}
