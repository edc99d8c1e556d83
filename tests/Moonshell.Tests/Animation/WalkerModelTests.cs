/*
 * Checks the committed walker model from three sides: its files against the generator's output,
 * the imported asset, and its poses after a known number of frames. For each test the constructor
 * copies the committed files into a temporary source tree, runs the content builder over it and
 * opens the resulting package. Most tests then take a new figure from Instantiate, step the
 * headless host and read bones or skinned vertices. Two tests also work in temporary folders of
 * their own, one to regenerate the files and one to build a broken model. Dispose must unload the
 * package before its folder is deleted.
 */
using System.Numerics;
using Moonshell.ContentBuilder;
using Moonshell.Engine.Animation;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;
using Moonshell.Net.Files;
using Moonshell.Res;

namespace Moonshell.Tests.Animation;

/// <summary>The sample figure: its committed glTF files, their import into our assets, and its pose at known frames.</summary>
public sealed class WalkerModelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _root = new();
    private readonly Package _package;

    public WalkerModelTests()
    {
        // The source tree holds the walker alone, in the same Assets/allmodel/walker layout as the
        // repository, so the build handles nothing else and leaves the committed folder untouched.
        var source = Path.Combine(_root.Path, "src");
        Directory.CreateDirectory(Path.Combine(source, "Assets", "allmodel", "walker"));
        foreach (var file in Directory.GetFiles(CommittedFolder))
            File.Copy(file, Path.Combine(source, "Assets", "allmodel", "walker", Path.GetFileName(file)));
        var content = Path.Combine(_root.Path, "out");
        Moonshell.ContentBuilder.ContentBuilder.Build(source, content);
        // The built file is found by the hashed form of "walker.dat" and read from
        // filetool.assetoffset on, so name, folder and offset must all agree with what the builder
        // writes.
        _package = Package.OpenFile(Path.Combine(content, Moonshell.Core.zxconfig.encrydatafolder, filetool.getfilenamemd5("walker.dat")), filetool.assetoffset);
    }

    public void Dispose()
    {
        // The package was opened from a file under _root, so it is unloaded first and the folder
        // goes last; a file still open can block the deletion on some systems.
        _package.Unload(true);
        _host.Dispose();
        _root.Dispose();
    }

    /// <summary>content/game/Assets/allmodel/walker of the repository this build came from.</summary>
    private static string CommittedFolder
    {
        get
        {
            // Climbs from the test binaries' folder until a directory holds Moonshell.slnx, so the
            // depth of the build output does not matter. Parent is null above the drive root,
            // which ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Moonshell.slnx")))
                    return Path.Combine(dir.FullName, "content", "game", "Assets", "allmodel", "walker");
            throw new DirectoryNotFoundException("The repository root (Moonshell.slnx) is not above the test folder.");
        }
    }

    [Fact]
    public void The_committed_model_is_what_its_generator_writes()
    {
        using var fresh = new TempFolder();
        WalkerModel.Write(fresh.Path);
        // MOONSHELL_WRITE_WALKER=1 writes the generator's files over the committed ones after a deliberate change.
        if (Environment.GetEnvironmentVariable("MOONSHELL_WRITE_WALKER") == "1")
            foreach (var file in Directory.GetFiles(fresh.Path)) File.Copy(file, Path.Combine(CommittedFolder, Path.GetFileName(file)), overwrite: true);
        // With the variable set, the copy above has already happened, so this comparison then
        // passes. Otherwise a single differing byte fails the test, and a generated file with no
        // committed counterpart throws when it is read.
        foreach (var file in Directory.GetFiles(fresh.Path))
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(CommittedFolder, Path.GetFileName(file)))),
                $"{Path.GetFileName(file)} differs from what WalkerModel writes; run this test with MOONSHELL_WRITE_WALKER=1 to refresh it.");
    }

    /// <summary>
    /// Needs the package still loaded. Each call makes another instance, so a test may play clips
    /// on its figure without touching the template.
    /// </summary>
    private Node Instantiate() => _package.LoadAsset<NodeTemplate>("walker")!.Instantiate();

    /// <summary>
    /// The cases are a parent folder, the same path percent-encoded, an absolute path and a
    /// subfolder. The last shows that even a place below the model's folder is refused, so a buffer
    /// file has to sit directly beside the model.
    /// </summary>
    [Theory]
    [InlineData("../secret.bin")]
    [InlineData("%2E%2E%2Fsecret.bin")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/walker.bin")]
    public void A_model_whose_buffer_lies_outside_its_folder_is_refused(string uri)
    {
        using var tree = new TempFolder();
        var model = tree.File("src/Assets/allmodel/bad/bad.gltf");
        // The quotes are part of the match, so the whole JSON string is swapped and the file stays
        // valid JSON. This relies on the committed model naming its buffer exactly "walker.bin".
        File.WriteAllText(model, File.ReadAllText(Path.Combine(CommittedFolder, WalkerModel.FileName)).Replace("\"walker.bin\"", $"\"{uri}\""));
        var error = Assert.Throws<ContentBuildException>(() => Moonshell.ContentBuilder.ContentBuilder.Build(Path.Combine(tree.Path, "src"), Path.Combine(tree.Path, "out")));
        Assert.Contains("must be embedded or lie in its own folder", error.Message);
        Assert.Contains("bad.gltf", error.Message);
    }

    [Fact]
    public void The_model_becomes_a_template_with_bones_a_skinned_body_and_three_clips()
    {
        var walker = Instantiate();
        var body = walker.Transform.Find("body")!.Node.GetComponent<SkinnedMeshRenderer>()!;
        // Compares names in order, not as a set, because skinning refers to bones by index and the
        // checks below use indices 3 and 4.
        Assert.Equal(WalkerModel.Bones.Select(b => b.Name), body.Bones.Select(b => b.Node.Name));
        // Same rather than Equal: the renderer must point at this instance's own arm node, or
        // moving the node would not move the skin.
        Assert.Same(walker.Transform.Find("hips/spine/arm_r"), body.Bones[4]);
        Assert.Equal(6 * 24, body.SharedMesh!.Vertices.Length);
        Assert.Equal(7, body.SharedMesh.BindPoses.Length);
        Assert.Equal(["walker@idle", "walker@walk", "walker@wave"], walker.GetComponent<ClipPlayer>()!.States.Select(s => s.Name));
        Assert.Equal(1f, _package.LoadAsset<AnimationClip>("walker@walk")!.Length);
        Assert.NotNull(walker.GetComponent<Animator>());
        // Mirrored into our left-handed world: the left arm stays at +x, the chest's front faces -z.
        Assert.Equal(new Vector3(0.29f, 1.55f, 0), body.Bones[3].Position, new Vector3Comparer(1e-5f));
        Assert.Contains(body.SharedMesh.Vertices, v => v.Z == -0.12f && v.Y > 1.5f);
    }

    [Fact]
    public void Half_a_walk_swings_the_left_leg_forward_and_its_foot_follows()
    {
        var walker = Instantiate();
        var body = walker.Transform.Find("body")!.Node.GetComponent<SkinnedMeshRenderer>()!;
        // Copied before the clip plays, because the corner is looked up later by its rest
        // position, which the moved vertices no longer have.
        var rest = body.SkinnedVertices.ToArray();
        var player = walker.GetComponent<ClipPlayer>()!;
        Assert.True(player.Play("walker@walk"));
        // 30 frames of 1/60 s make 0.5 s, the middle of the one-second walk clip, where the leg is
        // expected at its full swing angle.
        _host.StepFrames(30, 1.0 / 60);

        var leg = walker.Transform.Find("hips/leg_l")!;
        var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, WalkerModel.WalkSwingDegrees * MathF.PI / 180);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so 0.99999 allows about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(swing, leg.LocalRotation)) > 0.99999f, $"leg_l turned to {leg.LocalRotation}");
        Assert.Equal(new Vector3(0.15f, 0.95f, 0), leg.Position, new Vector3Comparer(1e-4f));

        // The bottom front corner of the left trouser: at rest (0.24, 0.05, -0.08); now turned about the hip joint.
        var corner = Array.FindIndex(rest, v => Vector3.Distance(v.Position, new Vector3(0.24f, 0.05f, -0.08f)) < 1e-5f);
        Assert.True(corner >= 0);
        // Rotates about the hip joint, not the origin: the joint is subtracted, leaving (0.09,
        // -0.9, -0.08), the swing is applied and the joint is added back.
        var expected = Vector3.Transform(new Vector3(0.24f, 0.05f, -0.08f) - new Vector3(0.15f, 0.95f, 0), swing) + new Vector3(0.15f, 0.95f, 0);
        Assert.Equal(expected, body.SkinnedVertices[corner].Position, new Vector3Comparer(1e-4f));
        Assert.True(body.SkinnedVertices[corner].Position.Z < -0.45f, "the foot moved toward the camera, the way the figure faces");
    }

    [Fact]
    public void The_controller_walks_on_its_trigger_and_waves_once_before_idling_again()
    {
        var walker = Instantiate();
        var animator = walker.GetComponent<Animator>()!;
        // The controller shares the name "walker" with the template in the same package; the type
        // argument tells them apart.
        animator.RuntimeController = _package.LoadAsset<AnimatorController>("walker");
        _host.Step();
        Assert.Equal("idle", animator.GetCurrentAnimatorStateInfo(0).Name);

        animator.SetTrigger("walk");
        _host.Step();
        // One frame after the trigger the blend is still running, so walk is the next state and
        // not yet the current one. The twelve frames that follow let it finish.
        Assert.Equal("walk", animator.GetNextAnimatorStateInfo(0).Name);
        _host.StepFrames(12);
        Assert.Equal(("walk", false), (animator.GetCurrentAnimatorStateInfo(0).Name, animator.IsInTransition(0)));

        animator.SetTrigger("wave");
        _host.StepFrames(7);
        Assert.Equal("wave", animator.GetCurrentAnimatorStateInfo(0).Name);
        // 1.2 s of waving from its start, then the exit-time blend back to idle.
        _host.StepFrames(66);
        // 73 frames have passed since the trigger; at 1/60 s each that is about 1.217 s, just past
        // the wave's 1.2 s. The blend has begun but not ended, so idle is read as the next state.
        Assert.Equal("idle", animator.GetNextAnimatorStateInfo(0).Name);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the coordinates, as two close
    /// vectors could hash differently. A constant keeps equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
