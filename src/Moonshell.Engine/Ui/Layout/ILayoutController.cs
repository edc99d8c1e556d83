namespace Moonshell.Engine.Ui;

/// <summary>Sets the rectangles it controls: horizontally first, then vertically.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>A controller that sizes its own rectangle; it runs before the groups on the same node.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>An element that asks its parent's layout group to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
