using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>A ground surface; only its baked-light placement is modelled, the surface itself is drawn by meshes.</summary>
public sealed class Terrain : Behaviour
{
    public int LightmapIndex = -1;
    public Vector4 LightmapScaleOffset = new(1, 1, 0, 0);
}
