/*
 * Collects error messages in one static list, in reporting order.
 */
namespace Moonshell.Editor.Level;

internal static class LevelLog
{
    public static readonly List<string> Errors = new();
    public static void Error(string message) => Errors.Add(message);
}
