using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// A solid triangle pointing one way, centred in its rectangle: the drawn arrow of dropdowns and
/// the expander of tree rows. It is a mesh of its own, so it stays sharp at every scale and needs
/// no font or picture.
/// </summary>
public sealed class ArrowIcon : MaskableGraphic
{
    public enum Direction { Right, Down, Left, Up }

    [SerializeField] private Direction m_Direction = Direction.Down;
    [SerializeField] private float m_Size = 0.5f;

    public Direction direction
    {
        get => m_Direction;
        set
        {
            if (m_Direction == value) return;
            m_Direction = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The triangle's base as a share of the rectangle's shorter side.</summary>
    public float size
    {
        get => m_Size;
        set
        {
            if (m_Size == value) return;
            m_Size = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        float side = Math.Min(r.Width, r.Height) * Math.Clamp(m_Size, 0, 1);
        if (side <= 0) return;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The tip lies along the direction; the base across it, a little over half the base's length behind.
        var along = m_Direction switch
        {
            Direction.Right => Vector2.UnitX,
            Direction.Left => -Vector2.UnitX,
            Direction.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var across = new Vector2(-along.Y, along.X);
        float depth = side * 0.6f;
        var c = color.ToColor32();
        vh.AddVert(new Vector3(centre + along * depth / 2, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(centre - along * depth / 2 + across * side / 2, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(centre - along * depth / 2 - across * side / 2, 0), c, Vector2.Zero);
        vh.AddTriangle(0, 1, 2);
    }
}
