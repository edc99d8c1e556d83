using Moonshell.Core;

namespace Moonshell.Api.HostServices;

/// <summary>The sound engine's manager: it carries the banks' loads in progress. Its launch step is the base one.</summary>
public class WwiseManager : SingletonOjbect
{
}
