namespace Moonshell.Script;

/// <summary>
/// Publishes a class to scripts under its own name: its public static operations, properties,
/// fields and constants, and, for an instance class, its public instance methods on the userdata
/// of its objects.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptClassAttribute : Attribute
{
}
