namespace NetWork.DownLoad;

/// <summary>Where a download batch stands.</summary>
public enum DownLoadTag
{
    None = 0,
    Waitting = 1,
    Downloing = 2,
    Done = 3,
}
