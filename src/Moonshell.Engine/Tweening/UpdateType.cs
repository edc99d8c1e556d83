namespace Moonshell.Engine.Tweening;

/// <summary>Which clock a root tween runs on.</summary>
public enum UpdateType
{
    /// <summary>Scaled game time: follows the time scale, stops when it is 0.</summary>
    Normal = 0,
    /// <summary>Unscaled time: runs at real speed whatever the time scale.</summary>
    Unscaled = 1,
}
