using System.Globalization;

namespace Moonshell.Testing;

/// <summary>Runs the current thread under another culture until disposed, as a player's machine might.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _before = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _before;
}
