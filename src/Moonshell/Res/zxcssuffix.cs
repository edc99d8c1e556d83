/*
 * Sorts file paths into content kinds by extension, and package names by language tag. Extension
 * cuts out a lower-cased extension, which HasExtension looks up by exact match in the list that
 * each kind check passes, so list entries must be lower case and start with a dot. A path counts
 * as package content when its extension is in the combined list and it also contains a configured
 * asset folder.
 */
using Moonshell.Core;

namespace Moonshell.Res;

/// <summary>Which file extensions count as which kind of content (host only).</summary>
public static class zxcssuffix
{
    public static readonly string[] lualist = [".bytes"];
    public static readonly string[] textlist = [".txt"];
    public static readonly string[] texturelist = [".exr", ".jpg", ".png", ".tga", ".tif", ".psd"];
    public static readonly string[] voicelist = [".mp3", ".ogg", ".wav"];
    public static readonly string[] videolist = [".mp4"];
    public static readonly string[] shaderlist = [".shader"];
    public static readonly string[] matlist = [".mat"];
    public static readonly string[] fontlist = [".ttf"];
    public static readonly string[] anilist = [".anim", ".controller"];
    public static readonly string[] fbxlist = [".fbx"];
    public static readonly string[] prefablist = [".prefab"];

    /// <summary>
    /// Static fields initialize in textual order, so this must stay below the lists it spreads;
    /// above them it would read nulls and the type would fail to initialize.
    /// </summary>
    public static readonly string[] assetbundlelist =
    [
        .. lualist, .. textlist, .. texturelist, .. voicelist, .. videolist, .. shaderlist,
        .. matlist, .. fontlist, .. anilist, .. fbxlist, .. prefablist,
    ];

    public static readonly string[] lantags = ["_cn", "_en", "_tw", "_fr", "_gr", "_ru", "_jp", "_kr"];

    /// <summary>The text from the last dot of the file name on, lower-cased; "" when there is none.</summary>
    public static string Extension(string filePath)
    {
        // Without a separator LastIndexOfAny gives -1, so the name starts at 0. "UI/Icon.PNG" has
        // nameStart 3 and dot 7, giving ".png"; "a.b/readme" has nameStart 4 and dot 1, so the
        // folder's dot is ignored.
        var nameStart = filePath.LastIndexOfAny(['/', '\\']) + 1;
        var dot = filePath.LastIndexOf('.');
        return dot < nameStart ? "" : filePath[dot..].ToLowerInvariant();
    }

    private static bool HasExtension(string? filePath, string[] list) =>
        filePath is not null && Array.IndexOf(list, Extension(filePath)) >= 0;

    public static bool istext(string? filePath) => HasExtension(filePath, lualist) || HasExtension(filePath, textlist);
    public static bool ispicture(string? filePath) => HasExtension(filePath, texturelist);
    public static bool isvoice(string? filePath) => HasExtension(filePath, voicelist);
    public static bool isvideo(string? filePath) => HasExtension(filePath, videolist);
    public static bool isshader(string? filePath) => HasExtension(filePath, shaderlist);
    public static bool ismat(string? filePath) => HasExtension(filePath, matlist);
    public static bool isfont(string? filePath) => HasExtension(filePath, fontlist);
    public static bool isani(string? filePath) => HasExtension(filePath, anilist);
    public static bool isfbx(string? filePath) => HasExtension(filePath, fbxlist);
    public static bool isprefab(string? filePath) => HasExtension(filePath, prefablist);
    public static bool isabasset(string? filePath) => HasExtension(filePath, assetbundlelist);

    /// <summary>
    /// Matches the folder text anywhere in the path, case-sensitively and with separators exactly
    /// as configured.
    /// </summary>
    public static bool isinassetbundlepath(string? filePath) =>
        filePath is not null && zxconfig.vassetfolder.Any(folder => filePath.Contains(folder, StringComparison.Ordinal));

    /// <summary>A source file that belongs in a package.</summary>
    public static bool isassetbundle(string? filePath) => isabasset(filePath) && isinassetbundlepath(filePath);

    /// <summary>
    /// Tests the end of the name delassetbundle returns: "ui_cn" matches, "ui_cn_big" and "ui_CN"
    /// don't.
    /// </summary>
    public static bool islanassetbundle(string? abName)
    {
        var bare = zxsuffix.delassetbundle(abName);
        return bare is not null && lantags.Any(tag => bare.EndsWith(tag, StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares the raw ending, bypassing Extension: "A.PNG" fails against ".png" though ispicture
    /// accepts it, and an empty suffix matches every path.
    /// </summary>
    public static bool checkfiletype(string? tarpath, string[]? vsuffix) =>
        tarpath is not null && vsuffix is not null && vsuffix.Any(s => tarpath.EndsWith(s, StringComparison.Ordinal));
}
