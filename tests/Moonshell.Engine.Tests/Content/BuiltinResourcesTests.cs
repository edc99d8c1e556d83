/*
 * Loads built-in resources from a temporary folder and checks lookup by path, type filtering,
 * sharing, and the limits on paths. The constructor redirects the built-in root to that folder and
 * fills it with a picture, a text and a template that refers to the picture. The tests then load
 * through the static BuiltinResources, so the redirection has to be undone after each test. The
 * last test needs none of this and maps file extensions to asset kinds.
 */
using System.Text;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Tests.Content;

public sealed class BuiltinResourcesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _root = new();
    /// <summary>
    /// Holds the redirection of the built-in root; disposing it ends the redirection.
    /// </summary>
    private readonly IDisposable _builtinRoot;

    public BuiltinResourcesTests()
    {
        _builtinRoot = BuiltinResources.Override(_root.Path);
        Directory.CreateDirectory(_root.File("prefabs"));
        Directory.CreateDirectory(_root.File("pics"));
        File.WriteAllBytes(_root.File("pics/logo.png"), TestContent.TwoRowPng);
        File.WriteAllText(_root.File("notes.txt"), "built in");
        File.WriteAllText(_root.File("prefabs/WiseInitializer.prefab"), """
            { "format": "moonshell.template", "roots": [ { "name": "WiseInitializer", "components": [
              { "type": "TemplateHolder", "fields": { "Picture": { "asset": "pics/logo" } } } ] } ] }
            """);
    }

    public void Dispose()
    {
        // Ends the redirection before the folder goes, so the built-in root does not point at a
        // deleted folder.
        _builtinRoot.Dispose();
        _host.Dispose();
        _root.Dispose();
    }

    [Fact]
    public void Resources_load_by_path_without_extension_and_are_kept()
    {
        var text = BuiltinResources.Load<TextAsset>("notes")!;
        Assert.Equal("built in", text.Text);
        // Asking with and without the extension must give the very same object, not an equal copy.
        Assert.Same(text, BuiltinResources.Load<TextAsset>("notes.txt"));
        // A request for the base type gives the picture as a texture; a type that does not fit
        // gives null instead of throwing, as does a missing file.
        Assert.IsType<Texture2D>(BuiltinResources.Load("pics/logo", typeof(EngineObject)));
        Assert.Null(BuiltinResources.Load<Material>("pics/logo"));
        Assert.Null(BuiltinResources.Load<TextAsset>("missing"));
    }

    [Fact]
    public void A_built_in_template_refers_to_built_in_pictures_without_a_package()
    {
        var template = BuiltinResources.Load<NodeTemplate>("prefabs/WiseInitializer")!;
        var node = template.Instantiate();
        var sprite = node.GetComponent<TemplateHolder>()!.Picture!;
        // The template's reference must resolve to the same sprite that a direct load returns,
        // covering the whole 4 by 2 picture.
        Assert.Same(BuiltinResources.Load<Sprite>("pics/logo"), sprite);
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.Rect);
        // Written out again, the reference is marked as built in, though the template above names
        // it under "asset".
        Assert.Contains("\"builtin\": \"pics/logo\"", Encoding.UTF8.GetString(NodeTemplate.Write([node], "x")));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("pics/../../outside")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public void Paths_cannot_leave_the_built_in_folder(string path)
    {
        // Puts a real file just where the first two paths lead, so null there means the path was
        // refused, not that nothing was found.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.txt"), "secret");
        try
        {
            Assert.Null(BuiltinResources.Load<TextAsset>(path));
        }
        finally
        {
            // The file lies beside the temporary folder, not in it, so it is removed here even
            // when the check fails.
            File.Delete(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.txt"));
        }
    }

    /// <summary>
    /// Case does not matter, as .PNG shows; an unknown or absent extension gives null, not an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("a/b.PNG", AssetKind.Texture)]
    [InlineData("a/b.bytes", AssetKind.Text)]
    [InlineData("a/b.prefab", AssetKind.NodeTemplate)]
    [InlineData("a/b.controller", AssetKind.AnimatorController)]
    [InlineData("a/b.bnk", AssetKind.SoundBank)]
    [InlineData("a/b.fbx", null)]
    [InlineData("a/b", null)]
    public void Kinds_follow_the_extension(string path, AssetKind? kind) => Assert.Equal(kind, AssetKinds.FromPath(path));
}
