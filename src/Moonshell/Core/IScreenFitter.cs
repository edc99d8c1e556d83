namespace Moonshell.Core;

/// <summary>A component that sizes itself from the screen adaptation values and refreshes when they change.</summary>
public interface IScreenFitter
{
    void RefreshFit();
}
