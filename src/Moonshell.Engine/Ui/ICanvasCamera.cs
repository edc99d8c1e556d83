using System.Numerics;

namespace Moonshell.Engine.Ui;

/// <summary>
/// What the UI needs of a camera: where it is, how it projects, and rays through screen points.
/// The scene camera component implements it; a canvas in screen-space-camera mode is placed in
/// front of one and drawn through its projection, and pointer events are cast through it.
/// </summary>
public interface ICanvasCamera
{
    Vector3 Position { get; }
    Quaternion Rotation { get; }
    bool Orthographic { get; }
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    float OrthographicSize { get; }
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    float FieldOfView { get; }
    float NearClipPlane { get; }
    float FarClipPlane { get; }
    /// <summary>World to clip space, row-vector convention (v * M).</summary>
    Matrix4x4 ViewProjectionMatrix { get; }
    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint);
    /// <summary>Screen pixels (origin bottom-left) and distance along the view of a world point.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);
}
