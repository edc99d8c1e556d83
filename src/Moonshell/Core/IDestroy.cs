namespace Moonshell.Core;

/// <summary>Something that owns workers or buffers and can release all of them on request.</summary>
public interface IDestroy
{
    void DestroySelf();
}
