using System.Collections;
using System.Text;
using Basics;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Net.Files;
using Moonshell.Net.Http;
using Moonshell.Net.Preferences;
using Moonshell.Res;

namespace Moonshell.Net.Updates;

/// <summary>
/// Version data and the clear-up of downloaded content. At every boot it reads the installed version file and
/// the local version record, publishes the result in <see cref="zxversion"/>, and, when the downloaded content
/// is older than the installed package, has the next launch step delete it. When the installed content carries a
/// public key, a downloaded version file counts only with a signature by that key: an update whose version file is
/// not signed is refused before anything is downloaded, and an unsigned local record is never trusted.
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

    // The installed content's public key (PEM), read at each boot; null for unsigned content.
    private string? _installedKey;
    private bool _warnedUnsigned;
    private (byte[] Stored, byte[]? Signature)? _pendingUpdate;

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

        var keyUrl = pathtool.combine([pathtool.reqabpackpath, VersionSignature.PublicKeyFile]);
        using (var request = EngineWebRequest.Get(keyUrl).Send())
        {
            yield return request;
            _installedKey = request.Bytes is { Length: > 0 } key ? Encoding.UTF8.GetString(key) : null;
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
    private VersionData? ReadLocalRecord()
    {
        var path = LocalRecordPath;
        try
        {
            var stored = File.ReadAllBytes(path);
            var record = VersionData.Parse(stored, path, VersionData.ListKeys);
            var signature = path + VersionSignature.SignatureSuffix;
            if (!Trusted(stored, File.Exists(signature) ? File.ReadAllBytes(signature) : null))
                throw new FormatException($"{path}: not signed by the key of the installed content.");
            return record;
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

    // Signed by the installed key; with no key installed (content under development) anything goes, said once a run.
    private bool Trusted(byte[] stored, byte[]? signature)
    {
        if (_installedKey is not null)
            return VersionSignature.Verify(stored, signature, _installedKey);
        if (!_warnedUnsigned)
        {
            _warnedUnsigned = true;
            zxlogger.logwarning("安装内容没有签名公钥, 下载的版本数据不检查签名");
        }
        return true;
    }

    /// <summary>
    /// Fetches an update's version file from <paramref name="turl"/> and its signature from the same address with
    /// ".sig", and calls <paramref name="tcallback"/> with 200 and the version data as JSON text when the installed
    /// content's key has signed it; <see cref="SaveUpdate"/> then writes it as the local record. Otherwise the update
    /// is refused (<see cref="NetStatus.CSignError"/>, logged), or the fetch failed (its code); nothing is kept.
    /// </summary>
    public IEnumerator CheckUpdate(string turl, Action<int, string>? tcallback)
    {
        _pendingUpdate = null;
        byte[]? stored, signature;
        Exception? failure;
        using (var request = EngineWebRequest.Get(turl).Send())
        {
            yield return request;
            (stored, failure) = (request.Bytes, request.Failure);
        }
        if (stored is null)
        {
            tcallback?.Invoke(failure is null ? NetStatus.SWebException : WebFailures.StatusOf(failure), "");
            yield break;
        }
        using (var request = EngineWebRequest.Get(turl + VersionSignature.SignatureSuffix).Send())
        {
            yield return request;
            signature = request.Bytes;
        }
        if (!Trusted(stored, signature))
        {
            zxlogger.logerrorformat("更新的版本文件没有安装内容公钥的有效签名, 拒绝更新: {0}", turl);
            tcallback?.Invoke(NetStatus.CSignError, "");
            yield break;
        }
        try
        {
            VersionData.Parse(stored, turl, VersionData.ListKeys);
        }
        catch (FormatException ex)
        {
            zxlogger.logerror("更新的版本文件无法使用: " + ex.Message);
            tcallback?.Invoke(NetStatus.CSystemException, "");
            yield break;
        }
        _pendingUpdate = (stored, signature);
        tcallback?.Invoke(NetStatus.OK, Encoding.UTF8.GetString(stored, filetool.assetoffset, stored.Length - filetool.assetoffset));
    }

    /// <summary>Writes the version file that the last <see cref="CheckUpdate"/> accepted as the local record, with its signature.</summary>
    public int SaveUpdate()
    {
        if (_pendingUpdate is not { } update)
            return NetStatus.CNotFind;
        var path = LocalRecordPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The signature goes first: a record that lands without its own signature is refused at the next boot.
        var status = update.Signature is null ? NetStatus.OK : filetool.WriteFile(path + VersionSignature.SignatureSuffix, update.Signature);
        if (status == NetStatus.OK)
            status = filetool.WriteFile(path, update.Stored);
        if (status == NetStatus.OK)
            _pendingUpdate = null;
        return status;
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
