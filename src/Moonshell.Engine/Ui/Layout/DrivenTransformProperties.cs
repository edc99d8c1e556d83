namespace Moonshell.Engine.Ui;

/// <summary>Rectangle properties a layout component sets itself, so that nothing else should.</summary>
[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    SizeDeltaX = 1,
    SizeDeltaY = 2,
}
