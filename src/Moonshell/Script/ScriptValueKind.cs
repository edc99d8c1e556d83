namespace Moonshell.Script;

/// <summary>What a parameter takes from a script, as overload resolution sees it.</summary>
public enum ScriptValueKind
{
    Any,
    Integer,
    Number,
    Boolean,
    String,
    Function,
    Table,
    HostObject,
}
