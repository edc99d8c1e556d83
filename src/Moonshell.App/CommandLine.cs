using System.Globalization;

namespace Moonshell.App;

/// <summary>A subcommand the program knows: its one-line usage and the options it accepts.</summary>
/// <param name="Name">The word that names it on the command line.</param>
/// <param name="Usage">Its one-line usage, shown with --help and with a wrong call.</param>
/// <param name="Options">Options that take a value (<c>--name VALUE</c> or <c>--name=VALUE</c>).</param>
/// <param name="Flags">Options that take none.</param>
/// <param name="TakesPositionals">Whether words other than options belong to the command.</param>
/// <param name="PassThrough">Whether the words after its first positional belong to what it runs (a script's arguments).</param>
public sealed record CommandSpec(
    string Name,
    string Usage,
    IReadOnlySet<string> Options,
    IReadOnlySet<string>? Flags = null,
    bool TakesPositionals = true,
    bool PassThrough = false)
{
    public bool Accepts(string option) => option == "help" || Options.Contains(option) || (Flags?.Contains(option) ?? false);

    public bool IsFlag(string option) => option == "help" || (Flags?.Contains(option) ?? false);

    public IEnumerable<string> OptionNames => Options.Concat(Flags ?? Enumerable.Empty<string>()).Append("help");
}

/// <summary>A mistake on the command line: its message names what was wrong and the nearest known name, and it carries the usage line.</summary>
public sealed class CommandLineException(string message, string usage) : ArgumentException(message)
{
    public string Usage { get; } = usage;
}

/// <summary>
/// The program's arguments: an optional subcommand (the first command of the list is the default), its
/// positional words and --options. Anything the chosen command does not know is refused.
/// </summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string?> _options = new(StringComparer.Ordinal);

    private CommandLine(CommandSpec spec) => Spec = spec;

    public CommandSpec Spec { get; private set; }

    /// <summary>The subcommand named on the line; null when the default one runs.</summary>
    public string? Command { get; private set; }

    public List<string> Positional { get; } = new();

    public static CommandLine Parse(IReadOnlyList<string> args, IReadOnlyList<CommandSpec> commands)
    {
        var cl = new CommandLine(commands[0]);
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (cl.Spec.PassThrough && cl.Positional.Count > 0) cl.Positional.Add(a);
            else if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2)
            {
                var name = a[2..];
                string? value = null;
                var eq = name.IndexOf('=');
                if (eq >= 0)
                {
                    value = name[(eq + 1)..];
                    name = name[..eq];
                }
                // Which names take a value is only known once the command is; every command shares these two kinds.
                else if (!IsFlagOfAny(name, commands))
                {
                    if (i + 1 >= args.Count) throw new CommandLineException($"Option --{name} needs a value.", cl.Spec.Usage);
                    value = args[++i];
                }
                cl._options[name] = value;
            }
            else if (cl.Command is null && cl.Positional.Count == 0 && commands.FirstOrDefault(c => c.Name == a) is { } spec)
            {
                cl.Command = a;
                cl.Spec = spec;
            }
            else if (cl.Command is null && cl.Positional.Count == 0 && !cl.Spec.TakesPositionals)
                throw new CommandLineException(
                    $"Unknown command '{a}'; the nearest known command is '{Nearest(a, commands.Select(c => c.Name))}' (known: {string.Join(", ", commands.Select(c => c.Name))}).",
                    cl.Spec.Usage);
            else cl.Positional.Add(a);
        }
        foreach (var name in cl._options.Keys)
            if (!cl.Spec.Accepts(name))
                throw new CommandLineException(
                    $"Unknown option --{name} for {cl.Spec.Name}; the nearest known option is --{Nearest(name, cl.Spec.OptionNames)}.", cl.Spec.Usage);
        return cl;
    }

    private static bool IsFlagOfAny(string name, IReadOnlyList<CommandSpec> commands)
    {
        foreach (var c in commands)
            if (c.IsFlag(name)) return true;
        return false;
    }

    public bool Has(string name) => _options.ContainsKey(name);

    public string? Get(string name) => _options.TryGetValue(name, out var v) ? v : null;

    /// <summary>A whole-number option, within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int GetInt(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Get(name);
        if (v is null) return fallback;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            var range = (min, max) switch
            {
                (int.MinValue, int.MaxValue) => "",
                (_, int.MaxValue) => string.Create(CultureInfo.InvariantCulture, $" of at least {min}"),
                _ => string.Create(CultureInfo.InvariantCulture, $" from {min} to {max}"),
            };
            throw new CommandLineException($"Option --{name} needs a whole number{range}, not '{v}'.", Spec.Usage);
        }
        return n;
    }

    /// <summary>The known name fewest single-character edits away from <paramref name="word"/>.</summary>
    internal static string Nearest(string word, IEnumerable<string> names)
    {
        string best = "";
        var bestDistance = int.MaxValue;
        foreach (var name in names)
        {
            var d = EditDistance(word, name);
            if (d < bestDistance)
            {
                best = name;
                bestDistance = d;
            }
        }
        return best;
    }

    private static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var substitution = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                current[j] = Math.Min(substitution, Math.Min(previous[j], current[j - 1]) + 1);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
