namespace Moonshell.Engine.Core;

/// <summary>Points in the frame where engine subsystems run, in frame order.</summary>
public enum FrameStage
{
    /// <summary>Right after input is read, before any Start or Update (the UI event system).</summary>
    Input,
    /// <summary>After every Update, before routines and LateUpdate (the tween engine).</summary>
    AfterUpdate,
    /// <summary>After deferred destroys: UI layout and mesh rebuilds.</summary>
    Layout,
    /// <summary>Cameras and canvases fill the render queue; the host's renderer draws it right after.</summary>
    Render,
}
