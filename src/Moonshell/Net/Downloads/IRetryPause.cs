namespace NetWork.DownLoad;

/// <summary>The wait between two download attempts, on the worker's own thread.</summary>
public interface IRetryPause
{
    /// <summary>Waits <paramref name="milliseconds"/>, or less when <paramref name="stop"/> fires.</summary>
    void Wait(int milliseconds, CancellationToken stop);
}

/// <summary>Sleeps the worker thread; a stopped worker wakes at once.</summary>
public sealed class ThreadRetryPause : IRetryPause
{
    public static readonly ThreadRetryPause Instance = new();

    public void Wait(int milliseconds, CancellationToken stop) => stop.WaitHandle.WaitOne(milliseconds);
}
