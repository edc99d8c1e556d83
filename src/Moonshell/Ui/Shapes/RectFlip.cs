/*
 * Mirrors a graphic's vertex positions in place, leaving vertex count, order, texture coordinates
 * and colours as they were. The two setters only store a changed flag and mark the graphic's
 * vertices dirty; the flip itself happens when ModifyMesh next runs. With both flags off the mesh
 * is left alone.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Shapes;

/// <summary>Flips any graphic left-right and/or upside down about the centre of its rectangle.</summary>
public class RectFlip : BaseMeshEffect
{
    [SerializeField] private bool horizontal;
    [SerializeField] private bool veritical;

    public bool Horizontal
    {
        get => horizontal;
        set
        {
            if (horizontal == value) return;
            horizontal = value;
            graphic?.SetVerticesDirty();
        }
    }

    public bool Vertical
    {
        get => veritical;
        set
        {
            if (veritical == value) return;
            veritical = value;
            graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!horizontal && !veritical) return;
        var r = ((RectTransform)Transform).rect;
        var centre = r.Center;
        var v = new UiVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            // Reflection about a centre c is 2c - x: with a centre of 10, a vertex at 4 lands on
            // 16.
            if (horizontal) v.Position.X = 2 * centre.X - v.Position.X;
            if (veritical) v.Position.Y = 2 * centre.Y - v.Position.Y;
            vh.SetUIVertex(v, i);
        }
    }
}
