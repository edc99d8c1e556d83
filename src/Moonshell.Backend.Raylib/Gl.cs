using System.Runtime.InteropServices;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// The few OpenGL calls raylib has no call of its own for: stencil state, partial clears, and buffers filled and
/// drawn in one go (raylib's element draws take 16-bit indices only).
/// </summary>
internal static partial class Gl
{
    private const string Lib = "libGL.so.1";

    public const uint DepthBufferBit = 0x00000100;
    public const uint StencilBufferBit = 0x00000400;
    public const uint StencilTest = 0x0B90;
    public const uint Always = 0x0207;
    public const uint Equal = 0x0202;
    public const uint Keep = 0x1E00;
    public const uint Incr = 0x1E02;
    public const uint Decr = 0x1E03;

    public const uint ArrayBuffer = 0x8892;
    public const uint ElementArrayBuffer = 0x8893;
    public const uint StreamDraw = 0x88E0;
    public const uint StaticDraw = 0x88E4;
    public const uint Triangles = 0x0004;
    public const uint UnsignedInt = 0x1405;

    [LibraryImport(Lib, EntryPoint = "glBindBuffer")]
    public static partial void BindBuffer(uint target, uint buffer);

    /// <summary>Gives the bound buffer fresh storage with these bytes, so draws still reading the old storage never stall the upload.</summary>
    [LibraryImport(Lib, EntryPoint = "glBufferData")]
    public static unsafe partial void BufferData(uint target, nint size, void* data, uint usage);

    [LibraryImport(Lib, EntryPoint = "glDrawElements")]
    public static partial void DrawElements(uint mode, int count, uint type, nint offset);

    [LibraryImport(Lib, EntryPoint = "glDrawElementsInstanced")]
    public static partial void DrawElementsInstanced(uint mode, int count, uint type, nint offset, int instances);

    [LibraryImport(Lib, EntryPoint = "glVertexAttrib3f")]
    public static partial void VertexAttrib3f(uint index, float x, float y, float z);

    [LibraryImport(Lib, EntryPoint = "glVertexAttrib4f")]
    public static partial void VertexAttrib4f(uint index, float x, float y, float z, float w);

    [LibraryImport(Lib, EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport(Lib, EntryPoint = "glClearStencil")]
    public static partial void ClearStencil(int s);

    [LibraryImport(Lib, EntryPoint = "glEnable")]
    public static partial void Enable(uint cap);

    [LibraryImport(Lib, EntryPoint = "glDisable")]
    public static partial void Disable(uint cap);

    [LibraryImport(Lib, EntryPoint = "glStencilFunc")]
    public static partial void StencilFunc(uint func, int reference, uint mask);

    [LibraryImport(Lib, EntryPoint = "glStencilOp")]
    public static partial void StencilOp(uint sfail, uint dpfail, uint dppass);

    [LibraryImport(Lib, EntryPoint = "glStencilMask")]
    public static partial void StencilMask(uint mask);
}
