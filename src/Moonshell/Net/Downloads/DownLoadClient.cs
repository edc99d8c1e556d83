using Basics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Net.Archives;

namespace NetWork.DownLoad;

/// <summary>
/// One batch of files, fetched one at a time in the order they were added. Workers hand their
/// results over under <see cref="syncRoot"/>; the batch update, on the main thread, reports them to
/// the handlers. Each file goes out at the batch update after the one before it has handed over (the
/// frame order scripts see: one file's report a frame at most). The first file that fails for good ends the batch.
/// </summary>
public sealed class DownLoadClient : IDestroy
{
    private readonly object syncRoot = new();
    private readonly OrderedDictionary<string, DownLoadInfo> dictAsset = new(StringComparer.Ordinal);
    private readonly List<DownLoadThread> assetDowning = [];
    private readonly List<string> listcompletefile = [];
    private readonly List<string> _toReport = [];
    private readonly IRetryPause _pause;
    private long fileLen;
    private int fileNum;
    private bool candownload;
    private int downStatus = NetStatus.OK;
    private string downErrFile = "";
    private bool bCompleteAll;

    public DownLoadClient(IRetryPause? pause = null) => _pause = pause ?? ThreadRetryPause.Instance;

    public DownLoadTag downTag { get; private set; } = DownLoadTag.Waitting;

    /// <summary>Called every frame while fetching with (files finished, bytes received).</summary>
    public Action<int, long>? DownProgressCallback { get; set; }

    /// <summary>Called with each finished file's path, in finishing order.</summary>
    public Action<string>? DownOneFileCallback { get; set; }

    /// <summary>Called once at the end with (status, path of the file that ended the batch or "").</summary>
    public Action<int, string>? DownOverCallback { get; set; }

    /// <summary>Adds a file while the batch waits to start; a path already in the batch is refused.</summary>
    public bool AddDownLoadList(string filePath, string md5, long size, string[] vUrl)
    {
        lock (syncRoot)
        {
            if (downTag != DownLoadTag.Waitting || dictAsset.ContainsKey(filePath))
                return false;
            dictAsset.Add(filePath, new DownLoadInfo(filePath, md5 ?? "", size, vUrl ?? []));
            return true;
        }
    }

    public void BeginDownLoad()
    {
        downTag = DownLoadTag.Downloing;
        lock (syncRoot)
            candownload = true;
    }

    /// <summary>The batch's per-frame step, on the main thread; handlers run outside the lock.</summary>
    public void Update()
    {
        if (downTag != DownLoadTag.Downloing)
            return;
        bool runNext;
        lock (syncRoot)
        {
            runNext = candownload;
            candownload = false;
        }
        if (runNext)
            RunTask();

        int finished, status;
        long bytes;
        bool ended;
        string errFile;
        lock (syncRoot)
        {
            finished = fileNum;
            bytes = fileLen;
            foreach (var worker in assetDowning)
                bytes += worker.CurLength;
            _toReport.AddRange(listcompletefile);
            listcompletefile.Clear();
            ended = bCompleteAll;
            status = downStatus;
            errFile = downErrFile;
        }

        if (DownProgressCallback is { } progress)
        {
            try
            {
                progress(finished, bytes);
            }
            catch (Exception)
            {
                // A failing progress display must not stop the download.
            }
        }
        foreach (var path in _toReport)
            Report(DownOneFileCallback, path);
        _toReport.Clear();
        if (ended)
        {
            downTag = DownLoadTag.Done;
            if (DownOverCallback is { } over)
            {
                try
                {
                    over(status, errFile);
                }
                catch (Exception ex)
                {
                    Log.Error("Download end handler failed: " + ex);
                }
            }
        }
    }

    // One failing handler call must not lose the other files' reports.
    private static void Report(Action<string>? handler, string path)
    {
        try
        {
            handler?.Invoke(path);
        }
        catch (Exception ex)
        {
            Log.Error("Download file handler failed: " + ex);
        }
    }

    /// <summary>Starts the worker for the next file, or ends the batch when none is left or the network is gone.</summary>
    public void RunTask()
    {
        lock (syncRoot)
        {
            if (dictAsset.Count == 0)
            {
                bCompleteAll = true;
                return;
            }
            var next = dictAsset.GetAt(0).Value;
            if (!nettool.CanReachAny(next.VUrl))
            {
                downStatus = NetStatus.SNetError;
                bCompleteAll = true;
                return;
            }
            // The worker may finish before this returns; its hand-off waits for the lock we hold.
            assetDowning.Add(new DownLoadThread(next.FilePath, next.Md5, CompleteOneFileCallback, next.VUrl, _pause));
            dictAsset.RemoveAt(0);
        }
    }

    /// <summary>A worker's report, on the worker's thread.</summary>
    public void CompleteOneFileCallback(DownLoadThread dlthread)
    {
        lock (syncRoot)
        {
            // A worker of a stopped batch is no longer listed and has nothing to say.
            if (!assetDowning.Remove(dlthread))
                return;
            downStatus = dlthread.DownStatus;
            if (downStatus == NetStatus.OK)
            {
                fileNum++;
                fileLen += dlthread.MaxLength;
                listcompletefile.Add(dlthread.FilePath);
                candownload = true;
            }
            else
            {
                downErrFile = dlthread.FilePath;
                bCompleteAll = true;
            }
        }
    }

    public void CompleteAllTasks()
    {
        lock (syncRoot)
            bCompleteAll = true;
    }

    /// <summary>Stops every worker, forgets the waiting files and releases the handlers.</summary>
    public void DestroySelf()
    {
        lock (syncRoot)
        {
            foreach (var worker in assetDowning)
                worker.DestroySelf();
            assetDowning.Clear();
            dictAsset.Clear();
            listcompletefile.Clear();
        }
        downTag = DownLoadTag.None;
        DownProgressCallback = null;
        DownOneFileCallback = null;
        DownOverCallback = null;
    }

    /// <summary>Workers fetching right now (tests and diagnostics).</summary>
    public DownLoadThread[] ActiveWorkers()
    {
        lock (syncRoot)
            return [.. assetDowning];
    }
}
