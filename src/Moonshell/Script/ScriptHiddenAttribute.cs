namespace Moonshell.Script;

/// <summary>Keeps a public member of a script-facing class out of the scripts' reach (host-only helpers).</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class ScriptHiddenAttribute : Attribute
{
}
