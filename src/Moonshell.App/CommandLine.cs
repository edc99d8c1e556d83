using System.Globalization;

namespace Moonshell.App;

/// <summary>The program's arguments: an optional subcommand, its positional words and --options.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string?> _options = new(StringComparer.Ordinal);

    public string? Command { get; private set; }

    public List<string> Positional { get; } = new();

    /// <summary>Options that take no value.</summary>
    private static readonly HashSet<string> Flags = ["headless", "vsync", "help"];

    /// <summary>Commands whose words after their first positional belong to what they run (a script's arguments).</summary>
    private static readonly HashSet<string> PassThrough = ["lua"];

    public static CommandLine Parse(IReadOnlyList<string> args, IReadOnlySet<string> commands)
    {
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (cl.Command is { } command && PassThrough.Contains(command) && cl.Positional.Count > 0) cl.Positional.Add(a);
            else if (a.StartsWith("--", StringComparison.Ordinal))
            {
                var name = a[2..];
                string? value = null;
                var eq = name.IndexOf('=');
                if (eq >= 0)
                {
                    value = name[(eq + 1)..];
                    name = name[..eq];
                }
                else if (!Flags.Contains(name))
                {
                    if (i + 1 >= args.Count) throw new ArgumentException($"Option --{name} needs a value.");
                    value = args[++i];
                }
                cl._options[name] = value;
            }
            else if (cl.Command is null && cl.Positional.Count == 0 && commands.Contains(a)) cl.Command = a;
            else cl.Positional.Add(a);
        }
        return cl;
    }

    public bool Has(string name) => _options.ContainsKey(name);

    public string? Get(string name) => _options.TryGetValue(name, out var v) ? v : null;

    public int GetInt(string name, int fallback)
    {
        var v = Get(name);
        if (v is null) return fallback;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new ArgumentException($"Option --{name} needs a whole number, not '{v}'.");
        return n;
    }
}
