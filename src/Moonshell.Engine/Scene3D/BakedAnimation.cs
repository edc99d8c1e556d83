using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>One animation among a baked set: its rows of the frame texture.</summary>
public sealed record BakedClip(string Name, int FirstFrame, int FrameCount, float Length, bool Loop)
{
    /// <summary>The frame texture's row showing the clip at <paramref name="time"/> seconds.</summary>
    public int FrameAt(float time)
    {
        var at = Length <= 0 ? 0 : time / Length;
        at = Loop ? at - MathF.Floor(at) : Math.Clamp(at, 0, 1);
        return FirstFrame + Math.Min(FrameCount - 1, (int)(at * FrameCount));
    }
}

/// <summary>What a clip does to the mesh at a time: writes every vertex's position and normal for that moment.</summary>
public delegate void PoseMesh(float time, Span<Vector3> positions, Span<Vector3> normals);

/// <summary>
/// A mesh's animations sampled ahead of time into a texture, so that the GPU poses many copies in one draw: one row
/// per frame, per vertex three texels (position high bytes, position low bytes, normal), positions as 16-bit fractions
/// of the bounds of every pose. The posed frames stay in memory too, for drawing a copy without instancing.
/// </summary>
public sealed class BakedAnimation
{
    private readonly Vector3[][] _positions;
    private readonly Vector3[][] _normals;
    private readonly Dictionary<string, BakedClip> _byName;

    private BakedAnimation(Mesh mesh, Material material, Texture2D frames, List<BakedClip> clips, Vector3[][] positions, Vector3[][] normals, Vector3 min, Vector3 max)
    {
        Mesh = mesh;
        Material = material;
        Frames = frames;
        Clips = clips;
        _positions = positions;
        _normals = normals;
        BoundsMin = min;
        BoundsMax = max;
        _byName = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
        material.SetTexture("_FrameTex", frames);
        material.SetVector("_BoundsMin", new Vector4(min, 0));
        material.SetVector("_BoundsSize", new Vector4(max - min, 0));
    }

    /// <summary>The rest mesh: topology, texture coordinates and colours every pose shares.</summary>
    public Mesh Mesh { get; }

    /// <summary>The shared material the copies draw with, carrying the frame texture and the bounds.</summary>
    public Material Material { get; }

    public Texture2D Frames { get; }

    public IReadOnlyList<BakedClip> Clips { get; }

    /// <summary>Frames per second the clips were sampled at.</summary>
    public float FrameRate { get; private init; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public BakedClip? Find(string? name) => name is not null && _byName.TryGetValue(name, out var c) ? c : null;

    public ReadOnlySpan<Vector3> PositionsAt(int frame) => _positions[frame];
    public ReadOnlySpan<Vector3> NormalsAt(int frame) => _normals[frame];

    /// <summary>Samples each clip at <paramref name="frameRate"/> (at least one frame each) and packs the frames.</summary>
    public static BakedAnimation Bake(Mesh mesh, float frameRate, IEnumerable<(string Name, float Length, bool Loop, PoseMesh Pose)> clips)
    {
        var n = mesh.Vertices.Length;
        if (n == 0) throw new ArgumentException("A mesh without vertices has nothing to bake.", nameof(mesh));
        var positions = new List<Vector3[]>();
        var normals = new List<Vector3[]>();
        var baked = new List<BakedClip>();
        foreach (var (name, length, loop, pose) in clips)
        {
            var count = Math.Max(1, (int)MathF.Round(length * frameRate));
            baked.Add(new BakedClip(name, positions.Count, count, length, loop));
            for (var f = 0; f < count; f++)
            {
                var p = new Vector3[n];
                var q = new Vector3[n];
                // A looping clip's frames run up to just before its end, which is its start again.
                pose(loop ? f * length / count : count == 1 ? 0 : f * length / (count - 1), p, q);
                positions.Add(p);
                normals.Add(q);
            }
        }
        if (positions.Count == 0) throw new ArgumentException("At least one clip is needed.", nameof(clips));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var frame in positions)
            foreach (var v in frame)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        var size = Vector3.Max(max - min, new Vector3(1e-6f));
        var texture = new Texture2D(n * 3, positions.Count) { Name = mesh.Name + " frames", FilterMode = FilterMode.Point };
        for (var row = 0; row < positions.Count; row++)
            for (var i = 0; i < n; i++)
            {
                var f = (positions[row][i] - min) / size;
                uint x = Quantise(f.X), y = Quantise(f.Y), z = Quantise(f.Z);
                texture.SetPixel(i * 3, row, new Color32((byte)(x >> 8), (byte)(y >> 8), (byte)(z >> 8), 255));
                texture.SetPixel(i * 3 + 1, row, new Color32((byte)x, (byte)y, (byte)z, 255));
                var nrm = normals[row][i] * 0.5f + new Vector3(0.5f);
                texture.SetPixel(i * 3 + 2, row, new Color32(Byte(nrm.X), Byte(nrm.Y), Byte(nrm.Z), 255));
            }
        texture.Apply();
        var material = new Material(Shader.Find(Shader.InstancedCharacter)) { Name = texture.Name };
        return new BakedAnimation(mesh, material, texture, baked, [.. positions], [.. normals], min, max) { FrameRate = frameRate };
    }

    private static uint Quantise(float f) => (uint)MathF.Round(Math.Clamp(f, 0, 1) * 65535);

    private static byte Byte(float f) => (byte)MathF.Round(Math.Clamp(f, 0, 1) * 255);
}
