using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Files;

/// <summary>One row of the chooser's list: reports each click with its click count (2 for a double click).</summary>
public sealed class FileChooserEntry : Behaviour, IPointerClickHandler
{
    [NonSerialized] public Action<int>? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke(eventData.clickCount);
}
