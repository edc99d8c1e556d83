namespace Moonshell.Engine.Scene3D;

/// <summary>Index lists of separate quads (four vertices each, two triangles), for the batchers of camera-facing quads.</summary>
internal static class QuadIndices
{
    public static int[] For(int quads)
    {
        var indices = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = v;
            indices[i + 1] = v + 1;
            indices[i + 2] = v + 2;
            indices[i + 3] = v;
            indices[i + 4] = v + 2;
            indices[i + 5] = v + 3;
        }
        return indices;
    }
}
