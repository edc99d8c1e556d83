/*
 * Packs vector art from a throwaway source folder and checks what the build makes of it. A test
 * writes its files below _src, calls Build, and then either opens the finished package to read the
 * sprite's size, border and pixels, or expects a ContentBuildException. Open packages are shared
 * static state, so Dispose unloads them before the host and the folders go.
 */
using Moonshell.ContentBuilder;
using Moonshell.Engine.Content;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Net.Files;

namespace Moonshell.Tests.ContentBuilder;

/// <summary>Vector art in a content source is drawn into a PNG texture and sprite at pack time.</summary>
public sealed class SvgArtTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _src = new();
    private readonly TempFolder _out = new();

    public void Dispose()
    {
        // Walks a copy, because an Unload that takes its package out of OpenPackages would
        // otherwise break the loop.
        foreach (var p in Package.OpenPackages.ToArray())
            p.Unload(true);
        _host.Dispose();
        _src.Dispose();
        _out.Dispose();
    }

    private BuildResult Build() => Moonshell.ContentBuilder.ContentBuilder.Build(_src.Path, _out.Path);

    [Fact]
    public void An_svg_becomes_a_picture_of_its_own_size_with_its_sprite_options()
    {
        // A red left half and a see-through right half, 40 × 20.
        _src.File("Assets/allres/ui/art/badge.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"><rect width="20" height="20" fill="#ff0000"/></svg>
            """);
        _src.File("Assets/allres/ui/art/badge.svg.sprite.json", """{ "border": [4, 4, 4, 4] }""");

        var result = Build();

        var art = Assert.Single(result.Packages, p => p.Name == "ui_art.dat");
        Assert.Equal(["Assets/allres/ui/art/badge.png"], art.Assets);
        // The package lies on disk under the hashed form of its name, and its content is opened at
        // assetoffset.
        var package = Package.OpenFile(Path.Combine(result.PackageFolder, filetool.getfilenamemd5("ui_art.dat")), filetool.assetoffset)!;
        var sprite = package.LoadAsset<Sprite>("badge")!;
        Assert.Equal((40, 20), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new System.Numerics.Vector4(4, 4, 4, 4), sprite.Border);
        // The rectangle covers x 0 to 19, so x = 5 is red and x = 35 lies outside it, where only
        // the alpha is checked.
        Assert.Equal(new Color32(255, 0, 0, 255), sprite.Texture.GetPixel32(5, 10));
        Assert.Equal(0, sprite.Texture.GetPixel32(35, 10).A);
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"5000\" height=\"10\"><rect width=\"5\" height=\"5\"/></svg>", "width and height")]
    [InlineData("not a picture at all", "cannot be read")]
    public void Art_that_cannot_be_drawn_fails_the_build_naming_its_file(string svg, string reason)
    {
        var file = _src.File("Assets/allres/ui/art/broken.svg", svg);

        var e = Assert.Throws<ContentBuildException>(() => Build());

        Assert.Contains(file, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
