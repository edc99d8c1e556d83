using Moonshell.Engine.Core;

namespace Moonshell.Res;

/// <summary>A mark without data: its presence on a node is what scripts test for.</summary>
public sealed class CacheFlag : Component
{
}
