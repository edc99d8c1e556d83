using System.Numerics;
using System.Runtime.CompilerServices;
using Moonshell.Engine.Rendering;
using Raylib_cs;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// A vertex array on the GPU in the layout of the engine's <see cref="DrawVertex"/> (position, colour, texture
/// coordinate, interleaved), normals beside it and 32-bit indices: a whole list goes up in one upload each and its
/// commands draw ranges of it. Attribute slots are raylib's defaults, which every program binds by name.
/// </summary>
internal sealed unsafe class VertexStream : IDisposable
{
    private const int Position = 0, TexCoord = 1, Normal = 2, ColorSlot = 3;
    private const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;

    private readonly uint _vao, _vertices, _normals, _indices;
    private uint _instances;
    private Vector3[] _padded = [];

    public VertexStream()
    {
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        var stride = sizeof(DrawVertex);
        _vertices = Rlgl.LoadVertexBuffer(null, 0, true);
        Rlgl.SetVertexAttribute(Position, 3, RlFloat, false, stride, 0);
        Rlgl.SetVertexAttribute(ColorSlot, 4, RlUnsignedByte, true, stride, 12);
        Rlgl.SetVertexAttribute(TexCoord, 2, RlFloat, false, stride, 16);
        Rlgl.EnableVertexAttribute(Position);
        Rlgl.EnableVertexAttribute(ColorSlot);
        Rlgl.EnableVertexAttribute(TexCoord);
        _normals = Rlgl.LoadVertexBuffer(null, 0, true);
        Rlgl.SetVertexAttribute(Normal, 3, RlFloat, false, sizeof(Vector3), 0);
        _indices = Rlgl.LoadVertexBufferElement(null, 0, true);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Replaces what the stream holds. Vertices past the end of <paramref name="normals"/> get none, (0, 0, 0), which
    /// is how the lit shader knows to leave them unlit.
    /// </summary>
    public void Upload(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices, bool once = false)
    {
        var usage = once ? Gl.StaticDraw : Gl.StreamDraw;
        Rlgl.EnableVertexArray(_vao);
        Gl.BindBuffer(Gl.ArrayBuffer, _vertices);
        fixed (DrawVertex* v = vertices) Gl.BufferData(Gl.ArrayBuffer, vertices.Length * sizeof(DrawVertex), v, usage);
        if (normals.Length == 0)
        {
            Rlgl.DisableVertexAttribute(Normal);
            Gl.VertexAttrib3f(Normal, 0, 0, 0);
        }
        else
        {
            if (normals.Length < vertices.Length)
            {
                if (_padded.Length < vertices.Length) _padded = new Vector3[vertices.Length];
                normals.CopyTo(_padded);
                _padded.AsSpan(normals.Length, vertices.Length - normals.Length).Clear();
                normals = _padded.AsSpan(0, vertices.Length);
            }
            Gl.BindBuffer(Gl.ArrayBuffer, _normals);
            fixed (Vector3* n = normals) Gl.BufferData(Gl.ArrayBuffer, vertices.Length * sizeof(Vector3), n, usage);
            Rlgl.EnableVertexAttribute(Normal);
        }
        Gl.BindBuffer(Gl.ElementArrayBuffer, _indices);
        fixed (int* i = indices) Gl.BufferData(Gl.ElementArrayBuffer, indices.Length * sizeof(int), i, usage);
        Gl.BindBuffer(Gl.ArrayBuffer, 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Per-copy matrices for <see cref="DrawInstanced"/>, read by the four attribute slots from <paramref name="location"/> on.</summary>
    public void UploadInstances(ReadOnlySpan<Matrix4x4> copies, int location)
    {
        Rlgl.EnableVertexArray(_vao);
        if (_instances == 0)
        {
            _instances = Rlgl.LoadVertexBuffer(null, 0, true);
            for (var c = 0; c < 4; c++)
            {
                Rlgl.SetVertexAttribute((uint)(location + c), 4, RlFloat, false, sizeof(Matrix4x4), c * sizeof(Vector4));
                Rlgl.EnableVertexAttribute((uint)(location + c));
                Rlgl.SetVertexAttributeDivisor((uint)(location + c), 1);
            }
        }
        Gl.BindBuffer(Gl.ArrayBuffer, _instances);
        fixed (Matrix4x4* m = copies) Gl.BufferData(Gl.ArrayBuffer, copies.Length * sizeof(Matrix4x4), m, Gl.StreamDraw);
        Gl.BindBuffer(Gl.ArrayBuffer, 0);
        Rlgl.DisableVertexArray();
    }

    public void Bind() => Rlgl.EnableVertexArray(_vao);

    public static void Unbind() => Rlgl.DisableVertexArray();

    /// <summary>Draws indices [start, start + count) as triangles; the stream must be bound.</summary>
    public static void Draw(int start, int count) => Gl.DrawElements(Gl.Triangles, count, Gl.UnsignedInt, start * sizeof(int));

    public static void DrawInstanced(int count, int copies) => Gl.DrawElementsInstanced(Gl.Triangles, count, Gl.UnsignedInt, 0, copies);

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_vertices);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_indices);
        if (_instances != 0) Rlgl.UnloadVertexBuffer(_instances);
        Rlgl.UnloadVertexArray(_vao);
    }
}
