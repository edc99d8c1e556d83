namespace Moonshell.Script;

/// <summary>A script passed a value that the host operation cannot take.</summary>
public sealed class ScriptArgumentException : Exception
{
    public ScriptArgumentException(int argument, string expected, string actual)
        : base($"bad argument #{argument} ({expected} expected, got {actual})")
    {
        Argument = argument;
    }

    public ScriptArgumentException(string message)
        : base(message)
    {
    }

    public int Argument { get; }
}
