namespace Moonshell.Engine.Animation;

/// <summary>How a curve passes from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Straight lines; rotations turn along the shortest arc.</summary>
    Linear,
    /// <summary>Cubic hermite through the keys' tangents; keys without tangents get the slope of their neighbours.</summary>
    Hermite,
}
