/*
 * Batches are built and served by number. InitDownLoad hands out the number, JoinDownLoad and the
 * callback setters fill in the batch behind it, and StartDownLoad puts the number in the queue.
 * Update works only on the head of that queue, so a later batch waits until the one before it is
 * done or stopped. Files must be joined before the batch begins, as the client refuses them
 * afterwards.
 */
using Moonshell.Core;
using NetWork.DownLoad;

namespace Moonshell.Net.Downloads;

/// <summary>
/// Queues download batches and serves them one at a time, in the order they were started, from its
/// per-frame update on the main thread.
/// </summary>
public sealed class DownLoadManager : SingletonOjbect
{
    private readonly Dictionary<int, DownLoadClient> dictClient = [];
    private readonly List<int> listdownload = [];
    /// <summary>
    /// Raised before use, so the first batch is number 1.
    /// </summary>
    private int sequeueid;

    /// <summary>The wait between attempts, handed to every batch created from now on.</summary>
    public IRetryPause RetryPause { get; set; } = ThreadRetryPause.Instance;

    public int InitDownLoad()
    {
        sequeueid++;
        dictClient[sequeueid] = new DownLoadClient(RetryPause);
        return sequeueid;
    }

    /// <summary>Whether a started batch is still queued or being served.</summary>
    public bool HasStartedBatches => listdownload.Count > 0;

    public DownLoadClient? GetClient(int tsequeue) => dictClient.GetValueOrDefault(tsequeue);

    public void SetProgressCallback(int tsequeue, Action<int, long>? tcallback)
    {
        if (GetClient(tsequeue) is { } client)
            client.DownProgressCallback = tcallback;
    }

    public void SetCompleteOneFileCallback(int tsequeue, Action<string>? tcallback)
    {
        if (GetClient(tsequeue) is { } client)
            client.DownOneFileCallback = tcallback;
    }

    public void SetCompleteCallback(int tsequeue, Action<int, string>? tcallback)
    {
        if (GetClient(tsequeue) is { } client)
            client.DownOverCallback = tcallback;
    }

    /// <summary>
    /// False when the number is unknown, the batch has already begun, or the path is already in it.
    /// </summary>
    public bool JoinDownLoad(int tsequeue, string filePath, string md5, long size, string[] vUrl) =>
        GetClient(tsequeue)?.AddDownLoadList(filePath, md5, size, vUrl) ?? false;

    public void StartDownLoad(int tsequeue)
    {
        // A second start keeps the batch's place in the queue.
        if (!listdownload.Contains(tsequeue))
            listdownload.Add(tsequeue);
    }

    public void StopDownLoad(int tsequeue)
    {
        // DestroySelf clears the handlers, so stopping a batch early brings no end report.
        if (dictClient.Remove(tsequeue, out var client))
            client.DestroySelf();
        listdownload.Remove(tsequeue);
    }

    protected override void Update()
    {
        if (listdownload.Count == 0)
            return;
        var head = listdownload[0];
        if (!dictClient.TryGetValue(head, out var client))
        {
            // A number with no batch behind it would otherwise block the queue; dropping it takes
            // one update.
            listdownload.RemoveAt(0);
            return;
        }
        switch (client.downTag)
        {
            case DownLoadTag.Done:
                // The end handler ran in an earlier update, so the batch could still be looked up
                // from it.
                StopDownLoad(head);
                break;
            case DownLoadTag.Downloing:
                client.Update();
                break;
            case DownLoadTag.Waitting:
                client.BeginDownLoad();
                break;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var client in dictClient.Values)
            client.DestroySelf();
        dictClient.Clear();
        listdownload.Clear();
    }
}
