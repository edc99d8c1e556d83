using System.Collections.Concurrent;
using System.Text;
using Moonshell.Engine.Core;

namespace Moonshell.Dev;

/// <summary>One line of the developer console: a log message, or a line the prompt ran and what came of it.</summary>
public readonly record struct ConsoleEntry(LogLevel Level, string Text, bool FromPrompt = false);

/// <summary>
/// What the developer console shows: the latest log messages (heard from any thread, kept on the main
/// thread) and the prompt's lines, filterable by level, with the log's own colour markup.
/// </summary>
public sealed class ConsoleLog : IDisposable
{
    /// <summary>Lines kept; older ones fall off, so a chatty game cannot grow the console without end.</summary>
    public const int Capacity = 2000;

    private readonly ConcurrentQueue<ConsoleEntry> _incoming = new();
    private readonly Queue<ConsoleEntry> _entries = new();
    private readonly bool[] _shown = [true, true, true];

    public ConsoleLog() => Log.Logged += OnLogged;

    /// <summary>Changes every time what <see cref="Render"/> gives changes.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<ConsoleEntry> Entries => _entries;

    public bool IsShown(LogLevel level) => _shown[(int)level];

    public void Show(LogLevel level, bool shown)
    {
        if (_shown[(int)level] == shown) return;
        _shown[(int)level] = shown;
        Version++;
    }

    public void Add(ConsoleEntry entry)
    {
        _entries.Enqueue(entry);
        while (_entries.Count > Capacity) _entries.Dequeue();
        Version++;
    }

    /// <summary>Takes in what was logged since the last call; main thread.</summary>
    public void Drain()
    {
        while (_incoming.TryDequeue(out var entry)) Add(entry);
    }

    /// <summary>
    /// The newest shown entries that fill <paramref name="lines"/> text lines, leaving out the
    /// <paramref name="skip"/> newest ones (scrolled back), oldest first, as rich text.
    /// </summary>
    public string Render(int lines, int skip = 0)
    {
        var picked = new List<ConsoleEntry>();
        var used = 0;
        foreach (var entry in _entries.Where(e => e.FromPrompt || _shown[(int)e.Level]).Reverse().Skip(skip))
        {
            var height = 1 + entry.Text.Count(c => c == '\n');
            if (used + height > lines && picked.Count > 0) break;
            picked.Add(entry);
            used += height;
        }

        var sb = new StringBuilder();
        for (var i = picked.Count - 1; i >= 0; i--)
        {
            var entry = picked[i];
            if (sb.Length > 0) sb.Append('\n');
            var colour = entry.Level switch { LogLevel.Warning => "#E5C07B", LogLevel.Error => "#F07178", _ => entry.FromPrompt ? "#9CDCFE" : null };
            // Log messages carry markup on purpose; what was typed at the prompt shows as typed.
            var text = entry.FromPrompt ? DevUi.Plain(entry.Text) : entry.Text;
            if (colour is null) sb.Append(text);
            else sb.Append("<color=").Append(colour).Append('>').Append(text).Append("</color>");
        }
        return sb.ToString();
    }

    /// <summary>How many entries the filter lets through.</summary>
    public int ShownCount => _entries.Count(e => e.FromPrompt || _shown[(int)e.Level]);

    private void OnLogged(LogLevel level, string message) => _incoming.Enqueue(new ConsoleEntry(level, message));

    public void Dispose() => Log.Logged -= OnLogged;
}
