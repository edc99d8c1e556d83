namespace Moonshell.Script;

/// <summary>
/// Lets scripts call the public instance methods of this class on the objects the host hands them,
/// without publishing a global table for the class.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptObjectAttribute : Attribute
{
}
