using System.Collections;
using Moonshell.Engine.Core;

namespace Moonshell.Core;

/// <summary>Base of the managers on the hub node; the hub runs each one's launch step at every boot.</summary>
public abstract class SingletonOjbect : Behaviour
{
    /// <summary>The manager's launch step; the base step finishes at once.</summary>
    public virtual IEnumerator LaunchOne()
    {
        yield break;
    }
}
