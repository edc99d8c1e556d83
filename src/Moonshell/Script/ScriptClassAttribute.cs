namespace Moonshell.Script;

/// <summary>Marks a static class whose public operations the binding generator publishes to scripts.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptClassAttribute : Attribute
{
}
