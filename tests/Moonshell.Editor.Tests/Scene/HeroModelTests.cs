/*
 * Builds two real content packages, starts the editor on them and checks that a hero dragged onto
 * the board is the model and animation from its package. The constructor does the preparation in a
 * fixed order: copy the sources, build, point pathtool at the result, then start the editor.
 * Packages load in the background, so the test steps frames until they are ready, up to a limit.
 * The content roots and the open packages are shared by the whole process, which is why Dispose
 * restores the first and unloads the second.
 */
using Moonshell.Core;
using Moonshell.Editor.Heroes;
using Moonshell.Editor.Level;
using Moonshell.Editor.Tests.Level;
using Moonshell.Engine.Animation;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;
using Moonshell.Res;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>
/// Hero models come from the game's content packages: the sample game's hero packages, built by the content
/// builder, opened by the editor when it starts and cloned for every hero put on the board.
/// </summary>
public sealed class HeroModelTests : IDisposable
{
    private readonly TempFolder _root = new();
    /// <summary>
    /// Read before the constructor configures its own roots, so that Dispose can put these back.
    /// </summary>
    private readonly ContentRoots _before = pathtool.Roots;
    private readonly EditorDriver _editor;

    public HeroModelTests()
    {
        // Only the two packages needed are copied, under the same relative paths as in the game,
        // since those paths become the asset names checked below.
        string source = Path.Combine(_root.Path, "src");
        foreach (string folder in (string[])["Assets/allmodel/rolea1003003_1_gl2", "Assets/allres/roleh1003003_1"])
            CopyFolder(Path.Combine(RepositoryContent.Folder("game"), folder), Path.Combine(source, folder));
        string content = Path.Combine(_root.Path, "content");
        Moonshell.ContentBuilder.ContentBuilder.Build(source, content);
        pathtool.Configure(new ContentRoots { ContentFolder = content, DataFolder = Path.Combine(_root.Path, "data") });
        // Must come after Configure, because the editor opens the hero packages from the
        // configured roots when it starts.
        _editor = new EditorDriver(_root.Path);
        _editor.CreateLevel();
    }

    [Fact]
    public void A_hero_put_on_the_board_is_the_model_of_its_package()
    {
        ResManager res = GameCenter.mIns.m_ResMgr;
        string[] packages = ["rolea1003003_1_gl2", "roleh1003003_1"];
        // Frames drive the loading and the short sleep gives background work time. The loop ends
        // early on success or after 2000 frames, and the assert after it tells the two apart.
        for (int frame = 0; frame < 2000 && !res.CheckLoadAssetBundle(packages); frame++)
        {
            _editor.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(res.CheckLoadAssetBundle(packages));

        _editor.Drag(EditorDriver.CentreOf(DrageController.herotypes[0]), _editor.CellOnScreen(20001));

        // Single also checks that the drag left one hero and no second model behind.
        Node hero = Assert.Single(DrageController.roothero!.Transform.Children).Node;
        Assert.Equal("hero1", hero.Name);
        Assert.Equal(DrageController.HeroLayer, hero.Layer);
        Assert.Equal(CellTools.GetCellPos(20001), hero.Transform.Position);
        Assert.NotNull(hero.GetComponent<BoxCollider>());
        Assert.Equal(["body", "head", "hair"], hero.Transform.Children.Select(c => c.Node.Name));
        MeshRenderer body = hero.Transform.Find("body")!.Node.GetComponent<MeshRenderer>()!;
        Assert.Equal(new AssetReference("rolea1003003_1_gl2.dat", "Assets/allmodel/rolea1003003_1_gl2/rolea1003003_skin.mat", null),
            AssetReference.OriginOf(body.Material!));
        Assert.NotEmpty(body.GetComponent<MeshFilter>()!.Mesh!.Vertices);

        // Its controller "animation" comes from the same package, read in the background, and the trigger
        // "idle" starts it breathing.
        for (int frame = 0; frame < 2000 && hero.GetComponent<Animator>() is null; frame++)
        {
            _editor.Host.Step();
            Thread.Sleep(1);
        }
        // Fails on null as well, which is the case when the loop ran out of frames.
        Animator animator = Assert.IsType<Animator>(hero.GetComponent<Animator>());
        Assert.Equal("animation", animator.RuntimeController!.Name);
        Transform head = hero.Transform.Find("head")!;
        // The height is read before the 18 frames run; the head must then be more than 0.02
        // higher, which shows that the clip moves the model and not only that the state is named
        // idle.
        float low = head.LocalPosition.Y;
        _editor.Host.StepFrames(18);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.True(head.LocalPosition.Y > low + 0.02f, $"the head stays at {head.LocalPosition.Y}");
    }

    /// <summary>
    /// Copies the files directly in the folder and not its subfolders. The target must not hold
    /// them yet, as File.Copy throws on an existing file.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // The order matters: the editor that uses the packages goes first, then the packages are
        // unloaded, and only then is the folder with their files deleted. ToArray takes a copy of
        // the list, so unloading cannot disturb the loop.
        _editor.Dispose();
        foreach (Package p in Package.OpenPackages.ToArray())
            p.Unload(true);
        pathtool.Configure(_before);
        _root.Dispose();
    }
}
