using System.Collections;
using Moonshell.Engine.Core;

namespace Moonshell.Core;

/// <summary>Base of the hub's managers. Each has a launch step that the hub runs, in order, at every game start.</summary>
public abstract class SingletonOjbect : Behaviour
{
    /// <summary>The manager's part of the game start. The base step has nothing to do and ends at once.</summary>
    public virtual IEnumerator LaunchOne()
    {
        yield break;
    }
}
