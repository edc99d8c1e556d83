using System.Globalization;
using System.Text.RegularExpressions;

namespace Moonshell.Dev;

/// <summary>
/// A script error as the developer reads it: where the host met it, Lua's message, the file and line
/// the message names (when it names one) and the traceback.
/// </summary>
public sealed partial record ScriptError(string Where, string Message, string? File, int Line, string Traceback)
{
    private const string TracebackHeader = "stack traceback:";

    [GeneratedRegex(@"^(?<file>[^\n]+?):(?<line>\d+): ", RegexOptions.CultureInvariant)]
    private static partial Regex Location();

    /// <summary>Splits the text the host reported (message, then "stack traceback:" and its lines).</summary>
    public static ScriptError Parse(string where, string text)
    {
        var split = text.IndexOf(TracebackHeader, StringComparison.Ordinal);
        var message = (split < 0 ? text : text[..split]).TrimEnd();
        var traceback = split < 0 ? "" : text[(split + TracebackHeader.Length)..].Trim('\n', '\r');
        var location = Location().Match(message);
        return location.Success
            ? new ScriptError(where, message, location.Groups["file"].Value, int.Parse(location.Groups["line"].Value, CultureInfo.InvariantCulture), traceback)
            : new ScriptError(where, message, null, 0, traceback);
    }
}
