using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Dev;

/// <summary>A level's label in the console's header: a click shows or hides that level's lines.</summary>
public sealed class ConsoleFilterButton : Behaviour, IPointerClickHandler
{
    public LogLevel Level;
    public DevConsole? Console;

    public void OnPointerClick(PointerEventData eventData) =>
        Console?.ShowLevel(Level, !Console.Log.IsShown(Level));
}
