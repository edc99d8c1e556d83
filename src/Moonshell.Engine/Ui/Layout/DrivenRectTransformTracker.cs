using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>Records which properties of which rectangle a component controls.</summary>
public struct DrivenRectTransformTracker
{
    /// <summary>The component that drives them, while it does.</summary>
    public Component? Driver { get; private set; }

    public RectTransform? Rect { get; private set; }

    public DrivenTransformProperties Properties { get; private set; }

    public void Add(Component driver, RectTransform rect, DrivenTransformProperties properties)
    {
        if (!ReferenceEquals(Rect, rect)) Properties = DrivenTransformProperties.None;
        Driver = driver;
        Rect = rect;
        Properties |= properties;
    }

    public void Clear()
    {
        Driver = null;
        Rect = null;
        Properties = DrivenTransformProperties.None;
    }
}
