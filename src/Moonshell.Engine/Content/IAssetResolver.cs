using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>Finds an asset by path or short name where a stored asset lives (its package, or the built-in resources).</summary>
public interface IAssetResolver
{
    /// <summary>The asset of that name assignable to <paramref name="type"/>, or null.</summary>
    EngineObject? Resolve(string name, Type type);
}
