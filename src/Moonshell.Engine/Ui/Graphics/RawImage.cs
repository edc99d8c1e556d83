using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>Draws a whole texture, or the part of it that <see cref="uvRect"/> names, over its rectangle.</summary>
public class RawImage : MaskableGraphic
{
    Texture2D? _texture;
    Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    /// <summary>The drawn part of the texture, normalised, measured from its bottom-left corner.</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? mainTexture => _texture ?? whiteTexture;

    public void SetNativeSize()
    {
        if (_texture == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var min = new Vector2(_uvRect.X, _uvRect.Y);
        var max = new Vector2(_uvRect.X + _uvRect.Width, _uvRect.Y + _uvRect.Height);
        ImageMesh.AddQuad(vh, new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), color.ToColor32(), min, max);
    }
}
