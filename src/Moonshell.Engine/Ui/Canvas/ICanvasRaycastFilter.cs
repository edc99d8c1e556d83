using System.Numerics;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>A component that may refuse a pointer hit on its node's graphics and their children's.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
