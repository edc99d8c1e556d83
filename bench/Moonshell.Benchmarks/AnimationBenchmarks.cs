/*
 * Builds the walker's content into a temporary folder, opens it as a package and instantiates 50
 * figures from it, then times two ways of posing and skinning them. Setup starts each figure
 * walking, steps the host, and copies the first figure's mesh, bone parents and bone places into
 * arrays. PlainLoop works from those arrays and a clock of its own; AnimatorsAndSkinning calls the
 * real components directly, without stepping the host. Both return a sum of vertex heights, so the
 * computed vertices are used.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Animation;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Benchmarks;

/// <summary>
/// One frame of 50 walking figures (the sample game's glTF walker: 7 bones, 144 vertices): the animator steps
/// its state machine and poses the bones from the walk clip's curves, and the renderer skins the vertices on
/// the CPU. The baseline is a plain loop doing the same math on arrays: the walk's five keyed channels
/// interpolated, the seven bone matrices composed down the hierarchy, each vertex through its bone's matrix.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int Characters = 50;
    private const float Step = 1f / 60;

    private HeadlessHost _host = null!;
    private string _folder = "";
    private Package _package = null!;
    private readonly List<(Animator Animator, SkinnedMeshRenderer Body)> _walkers = new();

    // The baseline's own copies of what the figure holds.
    private Mesh _mesh = null!;
    /// <summary>
    /// For each bone, the index of its parent in the same bone order, or -1 when the parent is not
    /// itself a bone.
    /// </summary>
    private int[] _parents = [];
    private Vector3[] _bonePlaces = [];
    private Matrix4x4[] _world = [];
    private Matrix4x4[] _skin = [];
    private DrawVertex[] _out = [];
    private Vector3[] _normals = [];
    /// <summary>
    /// The bones that swing, each with its rotation at the two ends of the swing; a bone with no
    /// entry keeps the identity rotation.
    /// </summary>
    private (int Bone, Quaternion A, Quaternion B)[] _turns = [];
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        _folder = Path.Combine(Path.GetTempPath(), "moonshell-bench-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(_folder, "src", "Assets", "allmodel", "walker");
        Directory.CreateDirectory(source);
        // Only the walker is copied under the temporary source root, so the content build has just
        // this one model to process.
        foreach (var file in Directory.GetFiles(WalkerSources())) File.Copy(file, Path.Combine(source, Path.GetFileName(file)));
        var content = Path.Combine(_folder, "out");
        ContentBuilder.ContentBuilder.Build(Path.Combine(_folder, "src"), content);
        _package = Package.OpenFile(Path.Combine(content, Moonshell.Core.zxconfig.encrydatafolder, Moonshell.Net.Files.filetool.getfilenamemd5("walker.dat")), Moonshell.Net.Files.filetool.assetoffset);
        var template = _package.LoadAsset<NodeTemplate>("walker")!;
        var controller = _package.LoadAsset<AnimatorController>("walker")!;
        for (var i = 0; i < Characters; i++)
        {
            var walker = template.Instantiate();
            walker.Transform.Position = new Vector3(i % 10, 0, i / 10);
            var animator = walker.GetComponent<Animator>()!;
            animator.RuntimeController = controller;
            animator.SetTrigger("walk");
            _walkers.Add((animator, walker.Transform.Find("body")!.Node.GetComponent<SkinnedMeshRenderer>()!));
        }
        // Half a second of frames (30 × 1/60) runs with the trigger set before anything is copied
        // or timed.
        _host.StepFrames(30, Step);

        _mesh = _walkers[0].Body.SharedMesh!;
        var bones = _walkers[0].Body.Bones;
        _parents = [.. bones.Select(b => Array.IndexOf(bones, b.Parent))];
        _bonePlaces = [.. bones.Select(b => b.LocalPosition)];
        _world = new Matrix4x4[bones.Length];
        _skin = new Matrix4x4[bones.Length];
        _out = new DrawVertex[_mesh.Vertices.Length];
        _normals = new Vector3[_mesh.Vertices.Length];
        var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        // Bones 5 and 4 begin at the opposite end from 6 and 3, so the pairs swing against each
        // other. With the hips' height these four make the five channels.
        _turns = [(5, swing, Quaternion.Inverse(swing)), (6, Quaternion.Inverse(swing), swing), (3, Quaternion.Inverse(swing), swing), (4, swing, Quaternion.Inverse(swing))];
    }

    private static string WalkerSources()
    {
        // Climbs from the running binary's folder until a directory holds the solution file, so it
        // works from any build output depth inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Moonshell.slnx")))
                return Path.Combine(dir.FullName, "content", "game", "Assets", "allmodel", "walker");
        throw new DirectoryNotFoundException("The repository root (Moonshell.slnx) is not above the benchmark.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _package.Unload(true);
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        // The clock wraps at one second and s goes up and back down within it: 0.25 gives 0.5, 0.5
        // gives 1, 0.75 gives 0.5 again.
        _time = (_time + Step) % 1;
        var s = _time < 0.5f ? _time * 2 : 2 - _time * 2;
        var sum = 0f;
        for (var c = 0; c < Characters; c++)
        {
            var hips = _bonePlaces[0] + new Vector3(0, 0.04f * s, 0);
            // A parent must come before its children in the bone order, because its world matrix
            // is read in this same pass; otherwise a child would use the previous figure's matrix.
            for (var b = 0; b < _world.Length; b++)
            {
                var rotation = Quaternion.Identity;
                foreach (var (bone, a, z) in _turns)
                    if (bone == b) rotation = Quaternion.Slerp(a, z, s);
                // Matrices here apply left to right: the bone turns about its own origin first and
                // is then moved to its place. Swapping the factors would swing the place as well.
                var local = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(b == 0 ? hips : _bonePlaces[b]);
                _world[b] = _parents[b] < 0 ? local : local * _world[_parents[b]];
                // The bind pose first takes a vertex from mesh space into the bone's space, then
                // the world matrix carries it to the posed place.
                _skin[b] = _mesh.BindPoses[b] * _world[b];
            }
            Skinning.Skin(_mesh, _skin, _out, _normals);
            sum += _out[0].Position.Y;
        }
        return sum;
    }

    [Benchmark]
    public float AnimatorsAndSkinning()
    {
        var sum = 0f;
        foreach (var (animator, body) in _walkers)
        {
            // Advance has to precede Skin, which would otherwise work from the bones as the
            // previous step left them.
            animator.Advance(Step);
            body.Skin();
            sum += body.SkinnedVertices[0].Position.Y;
        }
        return sum;
    }
}
