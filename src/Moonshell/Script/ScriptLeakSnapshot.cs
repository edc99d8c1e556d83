namespace Moonshell.Script;

/// <summary>
/// The tables and functions reachable from an environment's globals and registry at one moment, and,
/// after a check, the ones that were added or grew since the snapshot before.
/// </summary>
public sealed class ScriptLeakSnapshot
{
    internal ScriptLeakSnapshot(int depth, Dictionary<nint, ScriptLeakEntry> objects, IReadOnlyList<ScriptLeakEntry> suspects, bool isCheck)
    {
        Depth = depth;
        Objects = objects;
        Suspects = suspects;
        IsCheck = isCheck;
    }

    /// <summary>How many steps from the roots the walk went.</summary>
    public int Depth { get; }

    public int ObjectCount => Objects.Count;

    /// <summary>Objects new since the previous snapshot, and tables that gained entries; empty for a first snapshot.</summary>
    public IReadOnlyList<ScriptLeakEntry> Suspects { get; }

    /// <summary>Whether this snapshot was compared against an earlier one.</summary>
    public bool IsCheck { get; }

    internal Dictionary<nint, ScriptLeakEntry> Objects { get; }
}

/// <summary>One reachable table or function: the first path that reached it and its entry count.</summary>
/// <param name="Growth">Entries gained since the previous snapshot; equal to <paramref name="Entries"/> for a new object.</param>
/// <param name="Kind">"table" or "function".</param>
/// <param name="Path">The first path from the globals that reached it.</param>
/// <param name="Level">How many steps that path takes.</param>
/// <param name="Entries">The table's entry count (0 for a function).</param>
/// <param name="IsNew">Whether the previous snapshot did not have it.</param>
public sealed record ScriptLeakEntry(string Kind, string Path, int Level, int Entries, int Growth, bool IsNew);
