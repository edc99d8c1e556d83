/*
 * Equality and hashing for string keys in which "Tile" and "tile" match while "É" and "é" stay
 * distinct; both methods compare characters through one folding step.
 */
namespace Moonshell.Engine.Content;

/// <summary>Compares names ignoring the case of ASCII letters only, as asset lookups do.</summary>
public sealed class AsciiIgnoreCaseComparer : IEqualityComparer<string>
{
    public static readonly AsciiIgnoreCaseComparer Instance = new();

    private static char Fold(char c) => c is >= 'A' and <= 'Z' ? (char)(c | 0x20) : c;

    public bool Equals(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
            return true;
        if (x is null || y is null || x.Length != y.Length)
            return false;
        for (var i = 0; i < x.Length; i++)
            if (x[i] != y[i] && Fold(x[i]) != Fold(y[i]))
                return false;
        return true;
    }

    /// <summary>
    /// Hashes folded characters, so strings that Equals treats as the same get the same hash, as
    /// dictionaries need.
    /// </summary>
    public int GetHashCode(string s)
    {
        var hash = 17;
        foreach (var c in s)
            hash = hash * 31 + Fold(c);
        return hash;
    }
}
