using Moonshell.Res;

namespace Moonshell.Tests.Res;

public class PathToolTests
{
    [Theory]
    [InlineData(new[] { "a", "b" }, "a/b")]
    [InlineData(new[] { "a/", "/b" }, "a/b")]
    [InlineData(new[] { "a", "", "c" }, "a")]
    [InlineData(new[] { "", "x" }, "")]
    [InlineData(new[] { "c:", "x" }, "c:x")]
    [InlineData(new[] { "a\\", "b" }, "a\\b")]
    [InlineData(new[] { "a", "//b" }, "a//b")]
    [InlineData(new[] { "a", "b/", "c" }, "a/b/c")]
    [InlineData(new[] { "a" }, "a")]
    [InlineData(new string[0], "")]
    public void Combine_joins_with_one_separator_and_stops_at_empty_parts(string[] parts, string expected)
    {
        Assert.Equal(expected, pathtool.combine(parts));
    }

    [Fact]
    public void Combine_of_null_is_empty_and_a_dropped_separator_is_written_back()
    {
        Assert.Equal("", pathtool.combine(null));
        string?[] parts = ["root", "/x", null, "y"];
        Assert.Equal("root/x", pathtool.combine(parts));
        Assert.Equal("x", parts[1]);
    }

    [Fact]
    public void Directory_listing_of_a_missing_folder_is_null_not_empty()
    {
        using var temp = new TempFolder();
        var missing = Path.Combine(temp.Path, "nope");
        Assert.Null(pathtool.getdirectoryfiles(missing));
        Assert.Null(pathtool.getalldirectorys(missing));
        Assert.Empty(pathtool.getdirectoryfiles(temp.Path)!);
        Assert.False(pathtool.exists(""));
        Assert.False(pathtool.delete(missing));
    }

    [Fact]
    public void Deepcopy_skips_both_suffixes_in_every_subfolder_and_reports_what_it_made()
    {
        using var temp = new TempFolder();
        temp.File("src/a.txt", "a");
        temp.File("src/a.meta", "m");
        temp.File("src/sub/b.txt", "b");
        temp.File("src/sub/b.tmp", "t");
        temp.File("src/sub/deeper/c.bytes", "c");
        var src = Path.Combine(temp.Path, "src");
        var dst = Path.Combine(temp.Path, "dst");
        var reported = new List<string>();

        pathtool.deepcopy(src, dst, reported.Add, ".meta,.tmp");

        var copied = Directory.GetFiles(dst, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dst, f).Replace('\\', '/')).Order().ToArray();
        Assert.Equal(["a.txt", "sub/b.txt", "sub/deeper/c.bytes"], copied);
        Assert.Equal("c", File.ReadAllText(Path.Combine(dst, "sub/deeper/c.bytes")));
        Assert.Contains(dst, reported);
        Assert.Contains(Path.Combine(dst, "sub", "deeper"), reported);
        Assert.Contains(Path.Combine(dst, "sub", "b.txt"), reported);
        Assert.Equal(6, reported.Count); // three folders, three files
    }

    [Fact]
    public void Recreatedirectory_empties_an_existing_folder()
    {
        using var temp = new TempFolder();
        var file = temp.File("box/x.txt", "x");
        pathtool.recreatedirectory(Path.GetDirectoryName(file)!);
        Assert.True(Directory.Exists(Path.GetDirectoryName(file)));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Configured_roots_give_the_installed_and_downloaded_content_folders()
    {
        using var temp = new TempFolder();
        var before = pathtool.Roots;
        try
        {
            var content = Path.Combine(temp.Path, "content");
            var data = Path.Combine(temp.Path, "data");
            pathtool.Configure(new ContentRoots { ContentFolder = content, DataFolder = data, ApplicationDataPath = Path.Combine(temp.Path, "Assets") });
            var root = temp.Path.Replace('\\', '/');
            var url = ContentRoots.ToFileUrl(temp.Path);

            Assert.Equal(url + "/content/d7b82c2d74cf", pathtool.reqabpackpath);
            Assert.Equal(root + "/content/d7b82c2d74cf", pathtool.loadabpackpath);
            Assert.Equal(url + "/data/assets/r81f0c7eb18cf", pathtool.reqabrespath);
            Assert.Equal(root + "/data/assets/r81f0c7eb18cf", pathtool.loadabrespath);
            Assert.Equal(root + "/content/Audio/GeneratedSoundBanks", pathtool.wwisepackpath);
            Assert.Equal(root + "/data/DecodedBanks", pathtool.wwiserespath);
            Assert.StartsWith("file:///", pathtool.reqabpackpath);
            Assert.Equal(root + "/Assets/allres/x.png", pathtool.unitytofullpath("Assets/allres/x.png"));
            Assert.Equal("Assets/allres/x.png", pathtool.fulltounitypath(root + "/Assets/allres/x.png"));
        }
        finally
        {
            pathtool.Configure(before);
        }
    }
}
