using Moonshell.Engine.Rendering;

namespace Moonshell.Api;

/// <summary>Scripts give colour channels and single alphas as integers 0–255; the engine wants 0–1.</summary>
public static class ScriptColor
{
    /// <summary>The factor each integer channel is taken by (slightly above 1/255, as scripts have always had it).</summary>
    public const float ChannelFactor = 0.00392157f;

    public static float Channel(int value) => value * ChannelFactor;

    public static Color FromInts(int temred, int temgreen, int temblue, int temalpha) =>
        new(Channel(temred), Channel(temgreen), Channel(temblue), Channel(temalpha));
}
