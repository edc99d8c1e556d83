namespace Moonshell.Engine.Animation;

/// <summary>The clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time, slowed and stopped by the time scale.</summary>
    Normal,
    /// <summary>In step with physics; physics here moves nothing on its own, so it steps once a frame on game time.</summary>
    AnimatePhysics,
    /// <summary>Real time, whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>What an animator does while none of the renderers below it was drawn in the last frame.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,
    /// <summary>The state machine runs on, but nothing is moved.</summary>
    CullUpdateTransforms,
    /// <summary>Nothing runs.</summary>
    CullCompletely,
}
