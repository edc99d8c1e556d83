using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Fx;

/// <summary>
/// One stored lighting variant of a scene section. Sky, mode, probes and ambient are kept with the
/// record but neither captured nor applied.
/// </summary>
[Serializable]
public sealed class SettingProperty
{
    public Material? Skybox;
    public LightmapsMode Mode;
    public Texture2D?[] LightmapsColor = [];
    public Texture2D?[] LightmapsDir = [];
    public Texture2D?[] ShadowMask = [];
    public LightProbes? Probes;
    public Color AmbientColor;
    public AmbientMode AmbientMode;
    public Color SkyColor;
    public Color EquatorColor;
    public Color GroundColor;
    public bool UseFog;
    public Color FogColor;
    public FogMode FogMode = FogMode.Linear;
    public float FogDensity;
    public float LinearFogStartDistance;
    public float LinearFogEndDistance = 300f;
    public RendererInfo[] RendererInfos = [];
    public RendererInfo TerrainRendererInfo;
    public Material?[] allMaterial = [];
}
