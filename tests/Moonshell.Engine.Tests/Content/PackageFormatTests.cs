/*
 * Checks the package container from writing to unloading. Most tests take a PackageWriter, usually
 * TestContent.EveryKind, open its bytes from memory or from a file with a 7-byte header, and load
 * assets through Package. The rest cover checksums, name lookup, caching, damaged input and what
 * Unload does to loaded objects. OpenFile and OpenMemory throw on a bad package, LoadFromFile logs
 * and returns null, and a single bad asset is logged and loads as null. The fixture unloads
 * whatever a test leaves open.
 */
using Moonshell.Engine.Animation;
using System.Numerics;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Tests.Content;

public sealed class PackageFormatTests : PackageFixture
{
    /// <summary>
    /// Puts 7 header bytes before the package, so a reader must open the result at offset 7 or
    /// strip them first.
    /// </summary>
    private string StoredFile(PackageWriter writer, string name = "every")
    {
        var path = TempFile(name + ".dat");
        writer.WriteFile(path, headerLength: 7);
        return path;
    }

    /// <summary>
    /// 0xE3069283 is the well-known check value of CRC-32C for "123456789". It is a different
    /// checksum from the CRC-32 used for PNG chunks in TestContent.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0xE3069283u)]
    [InlineData("", 0u)]
    [InlineData("a", 0xC1D04330u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x22620404u)]
    public void Checksum_is_crc32c(string text, uint expected) =>
        Assert.Equal(expected, Crc32C.Compute(System.Text.Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Every_kind_reads_back_from_a_stored_file_opened_at_offset_7()
    {
        var path = StoredFile(TestContent.EveryKind());
        Assert.Equal(new byte[7], File.ReadAllBytes(path)[..7]);
        var package = Package.OpenFile(path, 7);
        Assert.Equal("every.dat", package.Name);

        var text = package.LoadAsset<TextAsset>("Assets/allzclua/zstart/startup.bytes")!;
        Assert.Equal("return 1 -- 启动", text.Text);
        Assert.Equal("startup", text.Name);

        // "icon" is the file name without folder or extension. It matches a texture and a sprite,
        // so the type argument selects the entry.
        var texture = package.LoadAsset<Texture2D>("icon")!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // The picture is red on top and blue below, and GetPixel32 counts y from the bottom: y = 0
        // is blue, y = 1 is red.
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel32(0, 0)); // bottom row first
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(3, 1));

        var sprite = package.LoadAsset<Sprite>("icon")!;
        // The sprite entry stores settings and a texture path, not pixels. Loading it must reuse
        // the texture object already loaded above.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rect(1, 0, 2, 2), sprite.Rect);
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        Assert.Equal(new Vector4(1, 0, 1, 0), sprite.Border);
        Assert.Equal(32, sprite.PixelsPerUnit);

        var material = package.LoadAsset<Material>("grey")!;
        Assert.Equal("UI/Grey", material.Shader.Name);
        Assert.Equal(3100, material.RenderQueue);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), material.Color);
        Assert.Equal(0.75f, material.GetFloat("_GreyFactor"));
        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_Offset"));
        // The material refers to the texture by the short name "icon", which resolves in its own
        // package to the same object.
        Assert.Same(texture, material.MainTexture);
        Assert.True(material.IsKeywordEnabled("GREY_ON"));

        // The asset is found by its file name "uigrey", but the shader is registered under the
        // name in its source, "UI/Grey", and both routes must give one object.
        Assert.Same(Shader.Find("UI/Grey"), package.LoadAsset<Shader>("uigrey"));
        Assert.Equal(new byte[] { 0, 1, 0, 0, 9, 9 }, package.LoadAsset<FontAsset>("font")!.Data);
        var clip = package.LoadAsset<AudioClip>("click")!;
        Assert.Equal(AudioFormat.Ogg, clip.Format);
        Assert.Equal("OggS-fake"u8.ToArray(), clip.Data);
        Assert.Equal(new byte[] { 1, 2, 3 }, package.LoadAsset<VideoClip>("intro")!.Data);
        Assert.Equal(new byte[] { 4, 5, 6 }, package.LoadAsset<SoundBank>("Init")!.Data);
        Assert.Equal(1.5, package.LoadAsset<AnimationClip>("walk")!.Document.RootElement.GetProperty("length").GetDouble());
        Assert.Equal("idle", package.LoadAsset<AnimatorController>("hero")!.Document.RootElement.GetProperty("states")[0].GetString());
        Assert.Equal(["window"], package.LoadAsset<NodeTemplate>("window")!.RootNames);

        var manifest = package.LoadAsset<PackageManifest>("AssetBundleManifest")!;
        Assert.Equal(["a.dat"], manifest.GetAllAssetBundles());
        // Direct dependencies and the full set are stored as separate lists: a.dat needs b.dat
        // itself, and c.dat appears in the full set alone. An unknown package gives an empty list,
        // not an error.
        Assert.Equal(["b.dat"], manifest.GetDirectDependencies("a.dat"));
        Assert.Equal(["b.dat", "c.dat"], manifest.GetAllDependencies("a.dat"));
        Assert.Empty(manifest.GetAllDependencies("unknown.dat"));
    }

    [Theory]
    [InlineData("Assets/allres/every/icon.png")]
    [InlineData("ASSETS/ALLRES/EVERY/ICON.PNG")]
    [InlineData("icon")]
    [InlineData("ICON")]
    public void Assets_are_found_by_path_or_short_name_ignoring_ascii_case(string name)
    {
        var package = Package.OpenMemory(TestContent.EveryKind().ToArray());
        // Without a type, a name shared by a texture and a sprite gives the texture.
        Assert.IsType<Texture2D>(package.LoadAsset(name));
        Assert.True(package.Contains(name));
    }

    [Fact]
    public void Only_ascii_letters_fold_and_missing_names_give_null()
    {
        var package = Package.OpenMemory(new PackageWriter().Add("Assets/x/Émoji图标.txt", AssetKind.Text, [1]).ToArray());
        Assert.NotNull(package.LoadAsset("émoji图标".ToUpperInvariant().Replace("É", "É")));
        Assert.NotNull(package.LoadAsset("ÉMOJI图标"));
        // Differs from the stored name in é against É as well as in ASCII letters; the ASCII part
        // would fold, but é does not, so nothing is found.
        Assert.Null(package.LoadAsset("émoji图标"));
        Assert.Null(package.LoadAsset("missing"));
        // The name exists but as text, and asking for the wrong type gives null instead of
        // throwing.
        Assert.Null(package.LoadAsset<Texture2D>("Émoji图标"));
    }

    [Fact]
    public void Loads_return_the_same_object_until_it_is_destroyed()
    {
        var package = Package.OpenMemory(TestContent.EveryKind().ToArray());
        var first = package.LoadAsset<TextAsset>("startup")!;
        Assert.Same(first, package.LoadAsset("startup"));
        // The package remembers what it loaded, but must notice a destroyed object and build a
        // fresh one instead of returning the dead one.
        EngineObject.DestroyImmediate(first);
        var second = package.LoadAsset<TextAsset>("startup")!;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_package_opens_from_memory_once_the_header_is_stripped()
    {
        var stored = File.ReadAllBytes(StoredFile(TestContent.EveryKind()));
        var package = Package.OpenMemory(stored[7..]);
        // EveryKind adds 13 entries, and two of them share the icon path, which leaves 12 distinct
        // names. Adding an asset there changes these counts.
        Assert.Equal(13, package.Entries.Count);
        Assert.Equal(12, package.GetAllAssetNames().Length); // the picture is a texture and a sprite
        Assert.Equal(4, package.LoadAllAssets(typeof(DataAsset)).Length); // font, audio, video, sound bank
    }

    /// <summary>
    /// Each function receives the stored file with its 7-byte header, so most rows slice from 7 to
    /// reach the package itself and then damage it. "header not skipped" returns the file as it is,
    /// which puts the signature in the wrong place.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages() => new()
    {
        { "empty", _ => [], "not a package" },
        { "header not skipped", b => b, "signature is missing" },
        { "foreign file", _ => "PK\x03\x04 a zip file"u8.ToArray(), "not a package" },
        { "cut in the fixed part", b => b[7..20], "truncated" },
        { "cut in the contents", b => b[7..60], "truncated" },
        { "cut in the data", b => b[7..^5], "truncated" },
        { "newer format", b => Patch(b[7..], 4, 3), "format version 2" },
        { "toc damaged", b => Patch(b[7..], 40, 0x5A), "checksum" },
        { "entry count inflated", b => Patch(b[7..], 8, 0xFF), "corrupt" },
    };

    /// <summary>
    /// XORs the byte, so a nonzero value is sure to change it: version 1 ^ 3 gives the 2 named in
    /// the error. The array is changed in place, which leaves the caller's bytes alone because
    /// b[7..] is already a copy.
    /// </summary>
    private static byte[] Patch(byte[] b, int at, byte value)
    {
        b[at] ^= value;
        return b;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_packages_are_refused_with_a_clear_error(string what, Func<byte[], byte[]> damage, string message)
    {
        var stored = File.ReadAllBytes(StoredFile(TestContent.EveryKind()));
        var damaged = damage(stored);
        // Compared again at the end, so that three failed opens leave no package registered.
        var before = Package.OpenPackages.Count;

        var fromMemory = Assert.Throws<ContentFormatException>(() => Package.OpenMemory(damaged));
        Assert.Contains(message, fromMemory.Message);

        var path = TempFile(what.Replace(' ', '_'));
        File.WriteAllBytes(path, damaged);
        // Opened at offset 0, since the damage functions have already dealt with the header.
        // Errors from a file must also name its path.
        var fromFile = Assert.Throws<ContentFormatException>(() => Package.OpenFile(path));
        Assert.Contains(path, fromFile.Message);

        using var log = new LogCapture();
        Assert.Null(Package.LoadFromFile(path));
        Assert.Contains(log.Errors, e => e.Contains(message));
        Assert.Equal(before, Package.OpenPackages.Count);
    }

    [Fact]
    public void A_missing_file_or_an_offset_past_its_end_is_refused()
    {
        Assert.Contains("cannot be opened", Assert.Throws<ContentFormatException>(() => Package.OpenFile(TempFile("none.dat"), 7)).Message);
        var path = StoredFile(new PackageWriter().Add("a.txt", AssetKind.Text, [1]));
        Assert.Contains("byte offset 999", Assert.Throws<ContentFormatException>(() => Package.OpenFile(path, 999)).Message);
    }

    [Fact]
    public void Damaged_asset_data_is_logged_and_loads_as_null()
    {
        var bytes = new PackageWriter().Add("a.txt", AssetKind.Text, "hello"u8.ToArray()).Add("b.txt", AssetKind.Text, "world"u8.ToArray()).ToArray();
        // The last byte is the "d" of "world", and flipping its lowest bit makes it "e". Opening
        // still succeeds because asset data is checked when it is loaded, so "a" remains readable.
        bytes[^1] ^= 1;
        var package = Package.OpenMemory(bytes);
        using var log = new LogCapture();
        Assert.Null(package.LoadAsset("b"));
        Assert.Contains(log.Errors, e => e.Contains("\"b.txt\"") && e.Contains("checksum"));
        Assert.Equal("hello", package.LoadAsset<TextAsset>("a")!.Text);
    }

    [Fact]
    public void A_picture_that_does_not_decode_is_logged_and_loads_as_null()
    {
        // The package and its checksum are sound here; the failure comes from decoding the
        // picture.
        var package = Package.OpenMemory(new PackageWriter().Add("bad.png", AssetKind.Texture, "not png"u8.ToArray()).ToArray());
        using var log = new LogCapture();
        Assert.Null(package.LoadAsset<Texture2D>("bad"));
        Assert.Contains(log.Errors, e => e.Contains("bad.png"));
    }

    [Fact]
    public void Assets_of_every_size_read_back_from_a_file_in_any_order()
    {
        // A fixed seed keeps the sizes, contents and read order the same between runs.
        var random = new Random(11);
        // Twelve chosen sizes, including empty and one byte either side of 16384, plus 200 random
        // ones from 0 to 2999, make 212 assets.
        var sizes = new[] { 0, 1, 7, 100, 4095, 16383, 16384, 16385, 32767, 32768, 40000, 100_000 }
            .Concat(Enumerable.Range(0, 200).Select(_ => random.Next(0, 3000))).ToArray();
        var writer = new PackageWriter();
        var contents = new byte[sizes.Length][];
        for (var i = 0; i < sizes.Length; i++)
        {
            random.NextBytes(contents[i] = new byte[sizes[i]]);
            writer.Add($"Assets/x/a{i}.bytes", AssetKind.Text, contents[i]);
        }
        // Uses the reader without a Package, so the fixture's unloading does not cover it and the
        // using block must close the file before the temp folder is deleted.
        var reader = PackageReader.OpenFile(StoredFile(writer), 7);
        using (reader)
        {
            // Reads the assets once in written order and once shuffled, so a read that relies on
            // the previous position would return wrong bytes.
            foreach (var i in Enumerable.Range(0, sizes.Length).Concat(Enumerable.Range(0, sizes.Length).OrderBy(_ => random.Next())))
                Assert.Equal(contents[i], reader.ReadBytes(reader.Entries[reader.Find($"a{i}")[0]]));
        }
    }

    [Fact]
    public void A_file_shortened_while_open_gives_logged_errors_not_a_crash()
    {
        var path = StoredFile(TestContent.EveryKind().Add("Assets/x/tail.bytes", AssetKind.Text, new byte[100_000]));
        var package = Package.OpenFile(path, 7);
        // The package still holds the file open, so this handle has to share reading and writing.
        // Cutting to 200 bytes removes the data of the 100,000-byte tail asset after the package
        // has opened successfully.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            file.SetLength(200);
        using var log = new LogCapture();
        Assert.Null(package.LoadAsset("tail"));
        Assert.Contains(log.Errors, e => e.Contains("ended early"));
    }

    [Fact]
    public void The_writer_refuses_the_same_path_and_kind_twice()
    {
        var writer = new PackageWriter().Add("a/x.png", AssetKind.Texture, [1]);
        // The same path with another kind is allowed, as the icon in EveryKind needs. A clash
        // takes both the same kind and the same path, ignoring case.
        writer.Add("a/x.png", AssetKind.Sprite, [2]);
        Assert.Throws<ArgumentException>(() => writer.Add("A/X.PNG", AssetKind.Texture, [3]));
    }

    [Fact]
    public void Unload_with_objects_destroys_what_was_loaded_and_closes_the_package()
    {
        var package = Package.OpenFile(StoredFile(TestContent.EveryKind()), 7);
        var texture = package.LoadAsset<Texture2D>("icon")!;
        var sprite = package.LoadAsset<Sprite>("icon")!;
        var text = package.LoadAsset<TextAsset>("startup")!;
        var shader = package.LoadAsset<Shader>("uigrey")!;

        package.Unload(true);

        Assert.True(texture.IsDestroyed);
        Assert.True(sprite.IsDestroyed);
        Assert.True(text.IsDestroyed);
        Assert.False(shader.IsDestroyed); // shared by name with the whole process
        Assert.DoesNotContain(package, Package.OpenPackages);
        Assert.Null(Package.FindOpen("every"));
        // Using an unloaded package throws, unlike a missing name, which gives null.
        Assert.Throws<InvalidOperationException>(() => package.LoadAsset("startup"));
    }

    [Fact]
    public void Unload_without_objects_keeps_them_alive()
    {
        var package = Package.OpenMemory(TestContent.EveryKind().ToArray());
        var texture = package.LoadAsset<Texture2D>("icon")!;
        package.Unload(false);
        // With false, loaded objects outlive the package, and destroying them becomes the caller's
        // business.
        Assert.False(texture.IsDestroyed);
        Assert.True(package.IsUnloaded);
    }

    [Theory]
    [InlineData("every.dat")]
    [InlineData("every")]
    [InlineData("EVERY")]
    public void Open_packages_are_found_by_name_with_or_without_the_suffix(string name)
    {
        // Opened from memory there is no file name to go by, so the name "every.dat" must come
        // from the package itself.
        var package = Package.OpenMemory(TestContent.EveryKind().ToArray());
        Assert.Same(package, Package.FindOpen(name));
        // Dropping ".dat" is the one shortening accepted; a partial suffix does not match.
        Assert.Null(Package.FindOpen("every.da"));
    }
}
