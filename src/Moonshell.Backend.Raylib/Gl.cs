using System.Runtime.InteropServices;

namespace Moonshell.Backend.Raylib;

/// <summary>The few OpenGL calls raylib has no call of its own for: stencil state and partial clears.</summary>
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
