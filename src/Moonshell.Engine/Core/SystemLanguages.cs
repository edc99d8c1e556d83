/*
 * Turns a culture name into a language value by its first subtag, looked up without regard to
 * case. Chinese takes a separate path, where the later subtags choose between simplified and
 * traditional. Names that are blank or not in the table give Unknown instead of an exception.
 */
namespace Moonshell.Engine.Core;

/// <summary>Maps culture names ("zh-CN", "pt-BR", "de") onto <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Several codes may share one value, such as "he" and "iw", or "sr", "hr", "bs" and "sh". "zh"
    /// has no entry because it is handled before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of <see cref="Application.SystemLanguage"/>.</summary>
    public static SystemLanguage Current => FromCultureName(Application.SystemLanguage);

    /// <summary>
    /// For "pt-BR" the parts are "pt" and "BR"; "pt" finds Portuguese and the region is ignored.
    /// </summary>
    public static SystemLanguage FromCultureName(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName)) return SystemLanguage.Unknown;
        // Both separators are accepted, so "pt_BR" reads the same as "pt-BR".
        var parts = cultureName.Split('-', '_');
        var language = parts[0];
        // This has to precede the lookup, which would answer Unknown for "zh".
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase)) return Chinese(parts);
        return ByIsoCode.TryGetValue(language, out var found) ? found : SystemLanguage.Unknown;
    }

    // A bare "zh" names no script; the region or script subtag decides between the two written forms.
    private static SystemLanguage Chinese(string[] parts)
    {
        // Starts at 1 because part 0 is the language itself. The first recognised subtag wins, so
        // "zh-Hant-CN" is traditional although CN alone means simplified.
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG" or "CHS": return SystemLanguage.ChineseSimplified;
                case "HANT" or "TW" or "HK" or "MO" or "CHT": return SystemLanguage.ChineseTraditional;
            }
        }
        // Reached by a bare "zh" and by subtags not listed above.
        return SystemLanguage.Chinese;
    }
}
