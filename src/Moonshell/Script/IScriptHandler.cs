namespace Moonshell.Script;

/// <summary>
/// A script function the host keeps to call later. The binding layer's handler type takes this
/// place; its parameterless call has the same shape (false when the script raised an error).
/// </summary>
public interface IScriptHandler
{
    bool Call();
}
