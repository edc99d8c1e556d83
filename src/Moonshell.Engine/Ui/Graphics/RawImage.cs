/*
 * Draws a texture as a single quad, with no sprite, borders or fill modes. The setters mark the
 * graphic dirty only on a real change, and OnPopulateMesh joins the pixel-adjusted rectangle to
 * the corners of uvRect through ImageMesh.AddQuad.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>Draws a whole texture, or the part of it that <see cref="uvRect"/> names, over its rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [SerializeField] private Texture2D? m_Texture;
    [SerializeField] private Rect m_UvRect = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => m_Texture;
        set
        {
            if (ReferenceEquals(m_Texture, value)) return;
            m_Texture = value;
            // The mesh does not hold the texture, so the material is marked dirty as well.
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    /// <summary>The drawn part of the texture, normalised, measured from its bottom-left corner.</summary>
    public Rect uvRect
    {
        get => m_UvRect;
        set
        {
            if (m_UvRect == value) return;
            m_UvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? mainTexture => m_Texture ?? whiteTexture;

    public void SetNativeSize()
    {
        if (m_Texture == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // Only the shown part counts: a 256-pixel width with a uvRect width of 0.5 gives 128
        // units. Unlike Image, no pixels-per-unit scale is applied.
        rt.sizeDelta = new Vector2(m_Texture.Width * m_UvRect.Width, m_Texture.Height * m_UvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var min = new Vector2(m_UvRect.X, m_UvRect.Y);
        var max = new Vector2(m_UvRect.X + m_UvRect.Width, m_UvRect.Y + m_UvRect.Height);
        ImageMesh.AddQuad(vh, new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), color.ToColor32(), min, max);
    }
}
