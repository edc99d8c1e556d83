using System.Numerics;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Fx;

/// <summary>Where one renderer's baked light lives: its lightmap slot and its area in that lightmap.</summary>
[Serializable]
public struct RendererInfo
{
    /// <summary>The renderer; none for the terrain entry.</summary>
    public MeshRenderer? renderer;
    public int LightmapIndex;
    /// <summary>Scale (x, y) and offset (z, w) in the lightmap.</summary>
    public Vector4 LightmapOffsetScale;
}
