using Moonshell.Core;

namespace Moonshell.Api;

/// <summary>Post-processing toggles on the cameras. Its launch step is the base one.</summary>
public class PostProcessManager : SingletonOjbect
{
}
