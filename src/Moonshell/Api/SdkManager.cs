using Moonshell.Core;

namespace Moonshell.Api;

/// <summary>The bridge to the platform SDK. Its launch step is the base one.</summary>
public class SdkManager : SingletonOjbect
{
}
