namespace Moonshell.Engine.Core;

/// <summary>
/// Replaces a process-wide setting for a scope: <c>using var _ = BuiltinResources.Override(folder);</c>.
/// Settings a host makes once before the world starts (content roots, built-in resources, the preferences
/// store) outlive every world reset, so tests and tools replace them this way and nothing of theirs is left
/// for whoever runs next, even when they fail.
/// </summary>
public static class SettingOverride
{
    /// <summary>Sets <paramref name="value"/> through <paramref name="set"/>; disposing sets the value <paramref name="get"/> read before.</summary>
    public static IDisposable Apply<T>(T value, Func<T> get, Action<T> set)
    {
        var before = get();
        set(value);
        return new Restore<T>(set, before);
    }

    private sealed class Restore<T>(Action<T> set, T before) : IDisposable
    {
        private bool _restored;

        public void Dispose()
        {
            if (_restored) return;
            _restored = true;
            set(before);
        }
    }
}
