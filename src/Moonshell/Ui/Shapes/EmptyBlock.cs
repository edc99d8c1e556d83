/*
 * Blocks input by accepting every point in the canvas raycast filter while its mesh, texture and
 * material stay empty; the dirty-marking overrides swallow requests to rebuild.
 */
using System.Numerics;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Shapes;

/// <summary>An invisible graphic: it draws nothing, never rebuilds, and catches every touch on its rectangle.</summary>
public class EmptyBlock : Graphic, ICanvasRaycastFilter
{
    public override bool raycastTarget
    {
        get => true;
        // Assignments are dropped, so code that switches raycasts off cannot disable this block.
        set { }
    }

    public override Texture2D? mainTexture => null;

    public override Material? materialForRendering => null;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public override void SetAllDirty() { }
    public override void SetLayoutDirty() { }
    public override void SetVerticesDirty() { }
    public override void SetMaterialDirty() { }
}
