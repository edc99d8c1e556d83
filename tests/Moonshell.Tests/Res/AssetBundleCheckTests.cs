/*
 * Checks AssetBundleCheck, whose Initialization routine gathers the known packages and their
 * dependencies from the temp_ab and temp_un manifests and from the script list in
 * zxversion.lualistjson. The constructor sets that list and a node to run the routine on; a test
 * may then put its own manifest in the download folder, where it is preferred to the installed
 * one. Initialise has to come after such changes, since the sources are read while it runs. The
 * queries GetDependencies, GetIsAssetBundle and KnownNames are then compared with the expected
 * names.
 */
using LitJson;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Files;
using Moonshell.Net.Updates;
using Moonshell.Res;

namespace Moonshell.Tests.Res;

public sealed class AssetBundleCheckTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = ContentFixture.Standard();
    private readonly AssetBundleCheck _check = new();
    private readonly Probe _probe;

    public AssetBundleCheckTests()
    {
        // Routines are started from a Behaviour on a node, and the class under test is not one
        // itself.
        _probe = new Node("probe").AddComponent<Probe>();
        // The name is the first element of each entry. The second entry has nothing else, so a
        // reader that insisted on the other two elements would miss it.
        zxversion.lualistjson = JsonMapper.ToObject("""[["allzclua_zstart.dat", "md5", 1], ["allzclua_bare"]]""");
    }

    public void Dispose()
    {
        _content.Dispose();
        _host.Dispose();
    }

    private sealed class Probe : Behaviour;

    private void Initialise()
    {
        var run = _probe.StartRoutine(_check.Initialization());
        ContentFixture.Pump(_host, () => !run.IsRunning);
    }

    /// <summary>A manifest package holding the given packages, stored with the 7-byte header.</summary>
    private static byte[] StoredManifest(string manifestName, params (string Name, string[] Direct, string[] All)[] packages)
    {
        var name = zxsuffix.addassetbundle(manifestName)!;
        // Direct is what a non-recursive query answers from and All is what a recursive one
        // answers from. They are given separately and nothing here derives one from the other, so
        // a test must keep them consistent itself.
        var writer = new PackageWriter(name).Add(PackageManifest.AssetName, AssetKind.Manifest, new PackageManifest(packages).Encode());
        return filetool.onencry(writer.ToArray());
    }

    /// <summary>
    /// The name on disk differs from the manifest name: the suffix is added first, then
    /// PackageFiles turns the result into the stored name.
    /// </summary>
    private static string StoredManifestName(string manifestName) => PackageFiles.StoredName(zxsuffix.addassetbundle(manifestName)!);

    [Fact]
    public void Both_manifests_and_the_script_packages_become_known()
    {
        Initialise();

        // Sorted by ordinal value so that the assert does not depend on the order in which the
        // sources were read.
        Assert.Equal(
            ["allzclua_bare", "allzclua_zstart.dat", "othericon.dat", "ui_bag.dat", "ui_common.dat", "ui_main.dat", "unonly.dat"],
            _check.KnownNames.Order(StringComparer.Ordinal));
        Assert.Equal(["<color=#43CD80>temp_ab</color> Manifest加载成功", "<color=#43CD80>temp_un</color> Manifest加载成功"],
            _content.Infos.Where(m => m.Contains("Manifest", StringComparison.Ordinal)));
        // The manifest packages are closed again.
        Assert.Empty(Package.OpenPackages);
    }

    /// <summary>
    /// ui_bag.dat needs ui_main.dat directly and ui_common.dat through it, so only the recursive
    /// query lists all three. An unknown package is answered with its own name alone, not with
    /// null.
    /// </summary>
    [Theory]
    [InlineData("ui_bag.dat", true, new[] { "ui_common.dat", "ui_main.dat", "ui_bag.dat" })]
    [InlineData("ui_bag.dat", false, new[] { "ui_main.dat", "ui_bag.dat" })]
    [InlineData("ui_common.dat", true, new[] { "ui_common.dat" })]
    [InlineData("unonly.dat", false, new[] { "ui_common.dat", "unonly.dat" })]
    [InlineData("nowhere.dat", true, new[] { "nowhere.dat" })]
    public void Dependencies_come_first_and_the_package_last(string name, bool recursive, string[] expected)
    {
        Initialise();

        Assert.Equal(expected, _check.GetDependencies(name, recursive));
    }

    [Fact]
    public void Duplicate_and_empty_dependency_names_are_dropped_but_the_package_itself_is_not()
    {
        // The list of a.dat holds b.dat twice, an empty name and a.dat itself. One b.dat and the
        // listed a.dat remain, then a.dat is appended as the package asked for, which gives b.dat,
        // a.dat, a.dat.
        ContentFixture.Download(StoredManifestName("temp_ab"), StoredManifest("temp_ab",
            ("a.dat", ["b.dat", "", "b.dat", "a.dat"], ["b.dat", "", "b.dat", "a.dat"]),
            ("b.dat", [], [])));

        Initialise();

        Assert.Equal(["b.dat", "a.dat", "a.dat"], _check.GetDependencies("a.dat", recursive: true));
    }

    [Fact]
    public void An_unknown_name_is_null_and_logged_only_when_asked()
    {
        Initialise();
        _content.ClearLog();

        Assert.Null(_check.GetIsAssetBundle("nowhere.dat", showlog: false));
        Assert.Empty(_content.Errors);
        Assert.Null(_check.GetIsAssetBundle("nowhere.dat", showlog: true));
        Assert.Equal(["不存在的AssetBundle: nowhere.dat 加载失败"], _content.Errors);
        // A known package without dependencies gives an empty list, so null means unknown and
        // nothing else.
        Assert.Empty(_check.GetIsAssetBundle("ui_main.dat", showlog: true)!);
    }

    [Fact]
    public void A_downloaded_manifest_takes_precedence_over_the_installed_one()
    {
        // The downloaded manifest replaces the installed one as a whole; the two are not merged.
        // That is why ui_main.dat disappears, while unonly.dat stays known through temp_un.
        ContentFixture.Download(StoredManifestName("temp_ab"), StoredManifest("temp_ab", ("fresh.dat", [], [])));

        Initialise();

        Assert.NotNull(_check.GetIsAssetBundle("fresh.dat", false));
        Assert.Null(_check.GetIsAssetBundle("ui_main.dat", false));
        Assert.NotNull(_check.GetIsAssetBundle("unonly.dat", false));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_package_in_both_manifests_keeps_the_dependencies_of_temp_ab(bool recursive)
    {
        // Gives ui_bag.dat different dependencies in temp_un. Neither list is merged in, so the
        // entry from temp_ab stands for both kinds of query.
        ContentFixture.Download(StoredManifestName("temp_un"), StoredManifest("temp_un",
            ("ui_bag.dat", ["unonly.dat"], ["unonly.dat", "othericon.dat"])));

        Initialise();

        Assert.Equal(recursive ? ["ui_common.dat", "ui_main.dat", "ui_bag.dat"] : ["ui_main.dat", "ui_bag.dat"],
            _check.GetDependencies("ui_bag.dat", recursive));
    }

    [Fact]
    public void Missing_or_damaged_manifests_are_skipped_silently_and_script_packages_still_count()
    {
        // One manifest is absent and the other has a full 7-byte header followed by three bytes
        // that form no package, which covers both ways of failing to open.
        File.Delete(ContentFixture.InstalledFile("temp_ab"));
        ContentFixture.Download(StoredManifestName("temp_un"), [0, 0, 0, 0, 0, 0, 0, 1, 2, 3]);

        Initialise();

        Assert.Equal(["allzclua_bare", "allzclua_zstart.dat"], _check.KnownNames.Order(StringComparer.Ordinal));
        Assert.Empty(_content.Errors);
    }

    [Fact]
    public void A_package_without_a_manifest_object_is_reported()
    {
        // A sound package that merely lacks the manifest asset. Unlike a file that cannot be
        // opened this is logged as an error, and the package still has to be closed again.
        var writer = new PackageWriter("temp_ab.dat").Add("Assets/other.txt", AssetKind.Text, [1, 2]);
        ContentFixture.Download(StoredManifestName("temp_ab"), filetool.onencry(writer.ToArray()));

        Initialise();

        Assert.Contains("can't find AssetBundleManifest.", _content.Errors);
        Assert.Null(_check.GetIsAssetBundle("ui_main.dat", false));
        Assert.NotNull(_check.GetIsAssetBundle("unonly.dat", false));
        Assert.Empty(Package.OpenPackages);
    }

    [Fact]
    public void A_second_initialisation_forgets_what_the_first_found()
    {
        Initialise();
        // Changes the script list and one manifest between the two runs, so a name left over from
        // either source would be caught.
        zxversion.lualistjson = JsonMapper.ToObject("[]");
        ContentFixture.Download(StoredManifestName("temp_ab"), StoredManifest("temp_ab", ("fresh.dat", [], [])));

        Initialise();

        Assert.Null(_check.GetIsAssetBundle("allzclua_bare", false));
        Assert.Null(_check.GetIsAssetBundle("ui_bag.dat", false));
        Assert.Equal(["fresh.dat"], _check.GetDependencies("fresh.dat", true));
    }
}
