using System.Runtime.CompilerServices;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Finds fonts by name: the built-in families shipped in content/builtin/fonts, loaded on first
/// use, and any font registered by code. Fonts are process-wide and outlive scenes.
/// </summary>
public static class FontRegistry
{
    public const string DefaultFontName = "Noto Sans";
    public const string CjkFallbackName = "Droid Sans Fallback";

    private sealed record BuiltinFamily(string Regular, string? Bold, string? Italic, string? Fallback);

    private static readonly Dictionary<string, BuiltinFamily> s_builtin = new(StringComparer.OrdinalIgnoreCase)
    {
        [DefaultFontName] = new("NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSans-Italic.ttf", CjkFallbackName),
        [CjkFallbackName] = new("DroidSansFallbackFull.ttf", null, null, null),
    };

    private static readonly Dictionary<string, Font> s_fonts = new(StringComparer.OrdinalIgnoreCase);
    private static readonly object s_lock = new();
    private static readonly HashSet<string> s_missing = new(StringComparer.OrdinalIgnoreCase);
    private static readonly ConditionalWeakTable<FontAsset, Font> s_assetFonts = new();
    private static string? s_builtinRoot;

    /// <summary>
    /// The content/builtin folder. Defaults to the nearest one found at or above the program's
    /// folder, which covers both the App's output and a test run inside the repository.
    /// </summary>
    public static string BuiltinRoot
    {
        get => s_builtinRoot ??= FindBuiltinRoot(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException($"No content/builtin folder at or above '{AppContext.BaseDirectory}'.");
        set
        {
            lock (s_lock)
            {
                s_builtinRoot = value;
                s_missing.Clear();
            }
        }
    }

    public static Font Default => Get(DefaultFontName);

    public static string? FindBuiltinRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "builtin");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return null;
    }

    public static void Register(Font font)
    {
        lock (s_lock) s_fonts[font.Name] = font;
    }

    public static bool TryGet(string name, out Font font)
    {
        lock (s_lock)
        {
            if (s_fonts.TryGetValue(name, out font!)) return true;
            if (!s_builtin.TryGetValue(name, out var family) || s_missing.Contains(name)) return false;
            try
            {
                font = LoadBuiltin(name, family);
            }
            catch (IOException e)
            {
                // Said once: every text would otherwise repeat it.
                s_missing.Add(name);
                Log.Error($"Built-in font '{name}' cannot be loaded: {e.Message}");
                return false;
            }
            s_fonts[name] = font;
            return true;
        }
    }

    /// <summary>
    /// The font of a loaded font asset, made once per asset; it falls back on the default chain.
    /// Unreadable bytes are an error naming the asset.
    /// </summary>
    public static Font FromAsset(FontAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.IsDestroyed) throw new ObjectDisposedException(asset.Name, "The font asset was unloaded.");
        lock (s_lock) return s_assetFonts.GetValue(asset, static a => Font.FromTrueType(a.Name, a.Data));
    }

    /// <summary>
    /// Loads a built-in family (and its fallbacks) ahead of its first use, for a thread with time to spare; a family
    /// that cannot be loaded is left for its first use to report.
    /// </summary>
    public static void Preload(string name)
    {
        lock (s_lock)
        {
            if (s_fonts.ContainsKey(name) || s_missing.Contains(name) || !s_builtin.TryGetValue(name, out var family)) return;
            try
            {
                if (family.Fallback is { } fallback) Preload(fallback);
                s_fonts[name] = LoadBuiltin(name, family);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    public static Font Get(string name) =>
        TryGet(name, out var font) ? font : throw new KeyNotFoundException($"No font named '{name}' could be loaded.");

    private static Font LoadBuiltin(string name, BuiltinFamily family)
    {
        string dir = Path.Combine(BuiltinRoot, "fonts");
        FontFace? Optional(string? file, bool bold, bool italic)
        {
            if (file == null) return null;
            string path = Path.Combine(dir, file);
            return File.Exists(path) ? new FontFace(File.ReadAllBytes(path), file) { IsBold = bold, IsItalic = italic } : null;
        }
        string regularPath = Path.Combine(dir, family.Regular);
        if (!File.Exists(regularPath)) throw new FileNotFoundException($"Built-in font file missing: '{regularPath}'.", regularPath);
        var font = new Font(name, FontFace.Load(regularPath), Optional(family.Bold, true, false), Optional(family.Italic, false, true));
        if (family.Fallback != null) font.Fallback = TryGet(family.Fallback, out var fb) ? fb : null;
        return font;
    }
}
