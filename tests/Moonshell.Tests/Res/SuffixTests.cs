/*
 * Pins how file names are classified for packaging: adding and removing the package suffix,
 * spotting language packages, sorting paths into asset kinds and choosing what belongs in a
 * package. The checks call static helpers with literal strings, so the tests share no state and
 * can run in any order. Null is an accepted input throughout: name conversions hand it back and
 * the yes/no checks answer false.
 */
using Moonshell.Res;

namespace Moonshell.Tests.Res;

public class SuffixTests
{
    [Theory]
    [InlineData("ui_main", "ui_main.dat")]
    [InlineData("ui_main.dat", "ui_main.dat")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Addassetbundle_appends_the_suffix_once(string? name, string? expected) =>
        Assert.Equal(expected, zxsuffix.addassetbundle(name));

    /// <summary>
    /// Removal compares case, so "ui_main.DAT" comes back whole, while the extension checks below
    /// ignore case.
    /// </summary>
    [Theory]
    [InlineData("ui_main.dat", "ui_main")]
    [InlineData("ui_main", "ui_main")]
    [InlineData("ui_main.DAT", "ui_main.DAT")]
    [InlineData(null, null)]
    public void Delassetbundle_removes_only_the_exact_suffix(string? name, string? expected) =>
        Assert.Equal(expected, zxsuffix.delassetbundle(name));

    /// <summary>
    /// The tag must close the name, with or without ".dat" after it: "hero_kr" passes, but
    /// "hero_cn.dat.bak" fails because something else follows.
    /// </summary>
    [Theory]
    [InlineData("hero_cn.dat", true)]
    [InlineData("hero_kr", true)]
    [InlineData("hero_de.dat", false)]
    [InlineData("hero_cn.dat.bak", false)]
    [InlineData(null, false)]
    public void Language_packages_end_in_a_listed_tag(string? name, bool expected) =>
        Assert.Equal(expected, zxcssuffix.islanassetbundle(name));

    [Theory]
    [InlineData("Assets/allres/icon.PNG", "picture")]
    [InlineData("a/b.Bytes", "text")]
    [InlineData("a/b.txt", "text")]
    [InlineData("x/y.ogg", "voice")]
    [InlineData("x/y.mp4", "video")]
    [InlineData("x/y.shader", "shader")]
    [InlineData("x/y.mat", "mat")]
    [InlineData("x/y.ttf", "font")]
    [InlineData("x/y.controller", "ani")]
    [InlineData("x/y.fbx", "fbx")]
    [InlineData("x/y.prefab", "prefab")]
    [InlineData("x.dir/noext", "none")]
    [InlineData("x/y.png.meta", "none")]
    public void Extensions_are_sorted_into_kinds_ignoring_case(string path, string kind)
    {
        // All ten checks run on each path, so an extension that falls into two kinds fails here as
        // surely as one that falls into none.
        var kinds = new Dictionary<string, bool>
        {
            ["text"] = zxcssuffix.istext(path),
            ["picture"] = zxcssuffix.ispicture(path),
            ["voice"] = zxcssuffix.isvoice(path),
            ["video"] = zxcssuffix.isvideo(path),
            ["shader"] = zxcssuffix.isshader(path),
            ["mat"] = zxcssuffix.ismat(path),
            ["font"] = zxcssuffix.isfont(path),
            ["ani"] = zxcssuffix.isani(path),
            ["fbx"] = zxcssuffix.isfbx(path),
            ["prefab"] = zxcssuffix.isprefab(path),
        };
        Assert.Equal(kind == "none" ? [] : new[] { kind }, kinds.Where(k => k.Value).Select(k => k.Key));
        // The combined check must agree with the single ones: true for a path of some kind, false
        // for the "none" rows.
        Assert.Equal(kind != "none", zxcssuffix.isabasset(path));
    }

    [Fact]
    public void Only_files_in_the_package_folders_belong_in_packages()
    {
        Assert.True(zxcssuffix.isassetbundle("Assets/allres/ui/icon.png"));
        Assert.False(zxcssuffix.isassetbundle("Assets/other/icon.png"));
        // The folder alone is not enough; the extension must be a listed one too.
        Assert.False(zxcssuffix.isassetbundle("Assets/allres/readme.md"));
        Assert.False(zxcssuffix.ispicture(null));
        Assert.True(zxcssuffix.checkfiletype("a/b.lua.bytes", [".txt", ".bytes"]));
        Assert.False(zxcssuffix.checkfiletype(null, [".txt"]));
        Assert.False(zxcssuffix.checkfiletype("a.txt", null));
    }

    [Fact]
    public void The_package_list_is_every_list_in_table_order()
    {
        // Both ends and the total are fixed, so adding an extension means updating the 19, and
        // moving the first or last list breaks the order check.
        Assert.Equal(".bytes", zxcssuffix.assetbundlelist[0]);
        Assert.Equal(".prefab", zxcssuffix.assetbundlelist[^1]);
        Assert.Equal(19, zxcssuffix.assetbundlelist.Length);
    }
}
