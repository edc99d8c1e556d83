using System.Numerics;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Device;

/// <summary>
/// The figure instanced characters play when no baked set is given: six boxes (body, head, arms, legs) about
/// 1.8 units tall, facing +z, with the clips "idle", "run" and "attack" (which does not loop), baked at 30 frames a second.
/// </summary>
public static class BlockFigure
{
    private readonly record struct Part(Vector3 Centre, Vector3 Size, Vector3 Pivot, Color32 Colour);

    private static readonly Part[] Parts =
    [
        new(new(0, 1.05f, 0), new(0.5f, 0.7f, 0.3f), new(0, 1.05f, 0), new(70, 120, 210)),
        new(new(0, 1.62f, 0), new(0.34f, 0.34f, 0.34f), new(0, 1.42f, 0), new(240, 200, 160)),
        new(new(-0.34f, 1.1f, 0), new(0.15f, 0.6f, 0.15f), new(-0.34f, 1.38f, 0), new(240, 200, 160)),
        new(new(0.34f, 1.1f, 0), new(0.15f, 0.6f, 0.15f), new(0.34f, 1.38f, 0), new(240, 200, 160)),
        new(new(-0.13f, 0.35f, 0), new(0.2f, 0.7f, 0.2f), new(-0.13f, 0.7f, 0), new(60, 60, 70)),
        new(new(0.13f, 0.35f, 0), new(0.2f, 0.7f, 0.2f), new(0.13f, 0.7f, 0), new(60, 60, 70)),
    ];

    private const int VerticesPerPart = 24;

    private static BakedAnimation? _shared;

    public static BakedAnimation Shared => _shared ??= Bake();

    /// <summary>The figure's boxes in one mesh, each part's vertices together in the order of its parts.</summary>
    public static Mesh RestMesh()
    {
        var cube = Mesh.Cube();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Color32>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var part in Parts)
        {
            var first = vertices.Count;
            foreach (var v in cube.Vertices) vertices.Add(part.Centre + v * part.Size);
            normals.AddRange(cube.Normals);
            uv.AddRange(cube.Uv);
            colours.AddRange(Enumerable.Repeat(part.Colour, cube.Vertices.Length));
            foreach (var t in cube.Triangles) triangles.Add(first + t);
        }
        return new Mesh { Name = "Block Figure", Vertices = [.. vertices], Normals = [.. normals], Colors = [.. colours], Uv = [.. uv], Triangles = [.. triangles] };
    }

    public static BakedAnimation Bake()
    {
        var mesh = RestMesh();
        return BakedAnimation.Bake(mesh, 30,
        [
            ("idle", 1.2f, true, (t, p, n) => Pose(mesh, p, n, Idle(t))),
            ("run", 0.6f, true, (t, p, n) => Pose(mesh, p, n, Run(t))),
            ("attack", 0.5f, false, (t, p, n) => Pose(mesh, p, n, Attack(t))),
        ]);
    }

    /// <summary>Angles about x in radians for body, head, left arm, right arm, left leg, right leg, and a lift of the whole figure.</summary>
    private readonly record struct Angles(float Body, float Head, float LeftArm, float RightArm, float LeftLeg, float RightLeg, float Lift);

    private static Angles Idle(float t)
    {
        var s = MathF.Sin(t / 1.2f * MathF.Tau);
        return new(0, s * 0.08f, s * 0.1f, -s * 0.1f, 0, 0, s * 0.02f);
    }

    private static Angles Run(float t)
    {
        var s = MathF.Sin(t / 0.6f * MathF.Tau);
        return new(0.15f, 0, s * 0.8f, -s * 0.8f, -s * 0.7f, s * 0.7f, MathF.Abs(s) * 0.08f);
    }

    private static Angles Attack(float t)
    {
        var k = MathF.Sin(Math.Clamp(t / 0.5f, 0, 1) * MathF.PI);
        return new(k * 0.2f, 0, 0.2f, -k * 2.2f, 0, 0, 0);
    }

    private static void Pose(Mesh mesh, Span<Vector3> positions, Span<Vector3> normals, Angles a)
    {
        ReadOnlySpan<float> angles = [a.Body, a.Head, a.LeftArm, a.RightArm, a.LeftLeg, a.RightLeg];
        for (var part = 0; part < Parts.Length; part++)
        {
            var turn = Matrix4x4.CreateTranslation(-Parts[part].Pivot) * Matrix4x4.CreateRotationX(angles[part]) * Matrix4x4.CreateTranslation(Parts[part].Pivot + new Vector3(0, a.Lift, 0));
            for (var i = part * VerticesPerPart; i < (part + 1) * VerticesPerPart; i++)
            {
                positions[i] = Vector3.Transform(mesh.Vertices[i], turn);
                normals[i] = Vector3.TransformNormal(mesh.Normals[i], turn);
            }
        }
    }
}
