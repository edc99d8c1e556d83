using System.Numerics;
using System.Runtime.InteropServices;

namespace Moonshell.Engine.Rendering;

/// <summary>How a draw uses the stencil buffer, for masks that clip children to a shape.</summary>
public enum StencilMode
{
    /// <summary>The stencil is neither tested nor written.</summary>
    None,
    /// <summary>Draws only where the stencil equals <see cref="DrawCommand.StencilRef"/>.</summary>
    Test,
    /// <summary>Where the stencil equals ref − 1, raises it to ref (a mask drawing its shape); colour is written only if the mask shows its graphic.</summary>
    Increment,
    /// <summary>Where the stencil equals ref, lowers it to ref − 1 (a mask removing its shape after its children).</summary>
    Decrement,
}

/// <summary>One batched draw: a range of a list's indices sharing texture, material, clip and stencil.</summary>
public struct DrawCommand
{
    public int IndexStart;
    public int IndexCount;
    public Texture2D? Texture;
    public Material? Material;
    /// <summary>Scissor rectangle in screen pixels (origin bottom-left), or null for none.</summary>
    public Rect? Clip;
    public StencilMode Stencil;
    public int StencilRef;
    /// <summary>False for a stencil pass that must not change colour.</summary>
    public bool WriteColor;

    /// <summary>The shader this draw names: its material's, or the default UI shader without one.</summary>
    public readonly string ShaderName => Material?.Shader.Name ?? Shader.DefaultUi;
}

public struct DrawVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv;

    public DrawVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}

/// <summary>
/// Backend-neutral triangles for one camera or canvas: vertices, indices and batched commands, with
/// the matrix that takes the list's positions to clip space (row-vector form).
/// </summary>
public sealed class DrawList
{
    public readonly List<DrawVertex> Vertices = new();

    /// <summary>
    /// Normals of the vertices that have one: <c>Normals[i]</c> belongs to <c>Vertices[i]</c>, and vertices
    /// past its end have none. Only lit meshes need them, so UI lists leave it empty and their vertices lean.
    /// </summary>
    public readonly List<Vector3> Normals = new();

    public readonly List<int> Indices = new();
    public readonly List<DrawCommand> Commands = new();

    /// <summary>Instanced draws, after the commands, with the list's view and depth state.</summary>
    public readonly List<InstancedDraw> Instanced = new();

    public string Name { get; set; } = "";

    public Matrix4x4 ViewProjection { get; set; } = Matrix4x4.Identity;

    public bool DepthTest { get; set; }

    /// <summary>Whether drawing writes depth; blended effects (particles) test against it but leave it.</summary>
    public bool DepthWrite { get; set; } = true;

    /// <summary>Draws triangles of either winding; UI meshes wind clockwise and mirror freely.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Clears depth before drawing (each camera starts fresh).</summary>
    public bool ClearDepth { get; set; }

    /// <summary>When set, fills the target with this colour before drawing (a camera's clear).</summary>
    public Color? ClearColor { get; set; }

    /// <summary>The texture this list renders into, or null for the screen.</summary>
    public RenderTexture? Target { get; set; }

    public void Clear()
    {
        Vertices.Clear();
        Normals.Clear();
        Indices.Clear();
        Commands.Clear();
        Instanced.Clear();
        Name = "";
        ViewProjection = Matrix4x4.Identity;
        DepthTest = ClearDepth = DoubleSided = false;
        DepthWrite = true;
        ClearColor = null;
        Target = null;
    }

    /// <summary>
    /// Appends triangles, extending the last command when texture, material, clip and stencil match
    /// so that consecutive graphics batch into one draw.
    /// </summary>
    public void AddTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture, Material? material,
        Rect? clip = null, StencilMode stencil = StencilMode.None, int stencilRef = 0, bool writeColor = true) =>
        AddTriangles(vertices, default, indices, texture, material, clip, stencil, stencilRef, writeColor);

    /// <summary>As the other overload, with one normal per vertex (or none when <paramref name="normals"/> is empty).</summary>
    public void AddTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices, Texture2D? texture,
        Material? material, Rect? clip = null, StencilMode stencil = StencilMode.None, int stencilRef = 0, bool writeColor = true)
    {
        if (indices.Length == 0) return;
        if (normals.Length != 0 && normals.Length != vertices.Length)
            throw new ArgumentException($"Expected {vertices.Length} normals, one per vertex, got {normals.Length}.", nameof(normals));
        var baseVertex = Vertices.Count;
        Vertices.AddRange(vertices);
        if (normals.Length != 0)
        {
            // Earlier vertices without normals keep their places.
            while (Normals.Count < baseVertex) Normals.Add(Vector3.Zero);
            Normals.AddRange(normals);
        }
        var start = Indices.Count;
        // Grown once and filled in place: big batches (particles) add tens of thousands of indices a frame.
        CollectionsMarshal.SetCount(Indices, start + indices.Length);
        var added = CollectionsMarshal.AsSpan(Indices).Slice(start);
        for (var k = 0; k < indices.Length; k++) added[k] = baseVertex + indices[k];

        if (Commands.Count > 0)
        {
            var last = Commands[^1];
            if (last.Texture == texture && last.Material == material && last.Clip == clip && last.Stencil == stencil
                && last.StencilRef == stencilRef && last.WriteColor == writeColor && last.IndexStart + last.IndexCount == start)
            {
                last.IndexCount += indices.Length;
                Commands[^1] = last;
                return;
            }
        }
        Commands.Add(new DrawCommand
        {
            IndexStart = start,
            IndexCount = indices.Length,
            Texture = texture,
            Material = material,
            Clip = clip,
            Stencil = stencil,
            StencilRef = stencilRef,
            WriteColor = writeColor,
        });
    }

    public int TriangleCount => Indices.Count / 3;
}
