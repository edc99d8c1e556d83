using Moonshell.Engine.Ui;

namespace Moonshell.Api.Components;

/// <summary>
/// The drag events of the extended scroll area (the input controls' <c>ScrollRectEx</c>), each fired after the
/// scroll area's own handling; <see cref="zscrollview"/> binds scripts to them. A plain scroll area has none.
/// </summary>
public interface IScrollDragEvents
{
    UiEvent onDragStart { get; }
    UiEvent onDragIn { get; }
    UiEvent onDragEnd { get; }
}
