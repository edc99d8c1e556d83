using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.RichText;

/// <summary>
/// Dresses the text beside it with a gradient, an outline and a shadow by rewriting and copying its
/// glyph vertices: copies go before the originals so they draw behind them.
/// </summary>
public class TextEffect : BaseMeshEffect
{
    // Shared by every effect: meshes are rebuilt one at a time on the main thread.
    private static readonly List<UiVertex> s_stream = new();

    public static readonly Color32 NamedColorShadow = new(0, 0, 0, 207); // black at opacity 0.81
    public static readonly Vector2 NamedColorShadowDistance = new(1.44f, -1.4f);

    [SerializeField] private EffectStyle effect = EffectStyle.none;

    /// <summary>The whole style; replacing it redraws the text.</summary>
    public EffectStyle Effect
    {
        get => effect;
        set
        {
            effect = value;
            SetDirty();
        }
    }

    /// <summary>Gives a text with a named colour (1–11) its black shadow; takes effect at the next redraw.</summary>
    public void SetEffect(int colortype)
    {
        if (!TextColors.IsNamed((TextColor)colortype)) return;
        effect.shadowColor = NamedColorShadow;
        effect.shadowDistance = NamedColorShadowDistance;
    }

    /// <summary>A shadow in <paramref name="color"/> at opacity 0.81, offset by <paramref name="vec"/>; takes effect at the next redraw.</summary>
    public void Set_Effect(Color color, Vector2 vec)
    {
        effect.shadowColor = (color with { A = 0.81f }).ToColor32();
        effect.shadowDistance = vec;
    }

    public void SetEffectOutLineColor(Color _c)
    {
        effect.outlineColor = _c.ToColor32();
        SetDirty();
    }

    public void SetDirty() => graphic?.SetVerticesDirty();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        if (GetComponent<Text>() is null)
        {
            Log.Warning("Missing Text component");
            return;
        }
        var stream = s_stream;
        vh.GetUIVertexStream(stream);
        Apply(stream, effect);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }

    /// <summary>Applies <paramref name="style"/> to a triangle list in place: gradient, then outline, then shadow.</summary>
    public static void Apply(List<UiVertex> stream, in EffectStyle style)
    {
        if (style.gradient) Gradient(stream, style.bottomColor, style.topColor);
        if (style.outline)
        {
            var d = style.outlineDistance;
            int start = 0, end = stream.Count;
            ReadOnlySpan<Vector2> offsets = [new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)];
            foreach (var offset in offsets)
            {
                Shadow(stream, start, end, offset, style.outlineColor, style.outlineUseGraphicAlpha);
                start = end;
                end = stream.Count;
            }
        }
        if (style.shadow) Shadow(stream, 0, stream.Count, style.shadowDistance, style.shadowColor, style.shadowUseGraphicAlpha);
    }

    /// <summary>Colours each vertex by its height, from <paramref name="bottom"/> at the lowest to <paramref name="top"/> at the highest.</summary>
    public static void Gradient(List<UiVertex> stream, Color32 bottom, Color32 top)
    {
        if (stream.Count == 0) return;
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var v in stream)
        {
            lowest = Math.Min(lowest, v.Position.Y);
            highest = Math.Max(highest, v.Position.Y);
        }
        float height = highest - lowest;
        for (int i = 0; i < stream.Count; i++)
        {
            var v = stream[i];
            // A flat text has no bottom to speak of: it takes the top colour.
            float t = height > 0 ? (v.Position.Y - lowest) / height : 1;
            v.Color = Lerp(bottom, top, t);
            stream[i] = v;
        }
    }

    /// <summary>
    /// Appends an untouched copy of each vertex of [start, end) and moves the vertex itself by
    /// <paramref name="offset"/> in <paramref name="color"/>, so the moved layer draws first.
    /// </summary>
    public static void Shadow(List<UiVertex> stream, int start, int end, Vector2 offset, Color32 color, bool useGraphicAlpha)
    {
        if (stream.Capacity < stream.Count * 2) stream.Capacity = stream.Count * 2;
        for (int i = start; i < end; i++)
        {
            var v = stream[i];
            stream.Add(v);
            v.Position += new Vector3(offset.X, offset.Y, 0);
            byte alpha = useGraphicAlpha ? (byte)(v.Color.A * color.A / 255) : color.A;
            v.Color = color with { A = alpha };
            stream[i] = v;
        }
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        LerpByte(a.R, b.R, t), LerpByte(a.G, b.G, t), LerpByte(a.B, b.B, t), LerpByte(a.A, b.A, t));

    private static byte LerpByte(byte a, byte b, float t) => (byte)(a + (b - a) * Math.Clamp(t, 0, 1));
}
