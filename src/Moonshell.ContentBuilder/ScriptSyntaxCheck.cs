using System.Globalization;
using KeraLua;

namespace Moonshell.ContentBuilder;

/// <summary>A script that does not compile: the source file, the line Lua names (0 for none) and Lua's message.</summary>
public sealed record ScriptSyntaxError(string File, int Line, string Message)
{
    public override string ToString() =>
        Line > 0 ? string.Create(CultureInfo.InvariantCulture, $"{File}:{Line}: {Message}") : $"{File}: {Message}";
}

/// <summary>
/// Compiles script modules with the interpreter the game runs them on, without running them, so that a
/// module the game could never load fails the build instead of leaving the game on its splash.
/// </summary>
public static class ScriptSyntaxCheck
{
    /// <summary>The syntax errors of <paramref name="files"/> (source path, asset path), in the order given.</summary>
    public static IReadOnlyList<ScriptSyntaxError> Check(IEnumerable<(string Source, string AssetPath)> files)
    {
        var errors = new List<ScriptSyntaxError>();
        // A bare state compiles as well as a full one: nothing runs, so no library is needed.
        using var lua = new Lua(openLibs: false);
        foreach (var (source, assetPath) in files)
        {
            var top = lua.GetTop();
            // Text only, as the game's loader accepts.
            if (lua.LoadBuffer(File.ReadAllBytes(source), "@" + assetPath, "t") != LuaStatus.OK)
                errors.Add(Parse(source, assetPath, lua.ToString(-1) ?? ""));
            lua.SetTop(top);
        }
        return errors;
    }

    /// <summary>Lua writes "chunk:line: message"; the chunk is the asset path given above.</summary>
    private static ScriptSyntaxError Parse(string source, string assetPath, string text)
    {
        var prefix = assetPath + ":";
        if (text.StartsWith(prefix, StringComparison.Ordinal))
        {
            var rest = text[prefix.Length..];
            var colon = rest.IndexOf(':');
            if (colon > 0 && int.TryParse(rest[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var line))
                return new ScriptSyntaxError(source, line, rest[(colon + 1)..].TrimStart());
        }
        return new ScriptSyntaxError(source, 0, text);
    }
}
