namespace Moonshell.Core;

/// <summary>Releases everything the object owns (workers, handlers).</summary>
public interface IDestroy
{
    void DestroySelf();
}
