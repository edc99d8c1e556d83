using Moonshell.Core;

namespace Moonshell.Net;

/// <summary>The download scheduler on the hub. Its launch step is the base one: queued batches carry on across game starts.</summary>
public class DownLoadManager : SingletonOjbect
{
}
