using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Shapes;

/// <summary>
/// A filled radar chart: one spoke per value from the pivot, the first straight up and the rest
/// clockwise, reaching the rectangle's edge at <see cref="MaxValue"/>. Fewer than three values draw
/// the plain image.
/// </summary>
public class RadarMap : Image
{
    private const float Pi = 3.1415927f;

    [SerializeField] private List<float> _PropsValue = new();
    [SerializeField] private float _MaxValue = 100;
    private int vertnum;

    public IReadOnlyList<float> PropsValue => _PropsValue;

    public float MaxValue
    {
        get => _MaxValue;
        set
        {
            _MaxValue = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Spokes of the last chart built.</summary>
    public int VertNum => vertnum;

    public void SetPropsVlaue(float[]? _props)
    {
        _PropsValue.Clear();
        if (_props != null) _PropsValue.AddRange(_props);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_PropsValue.Count < 3)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        int n = vertnum = _PropsValue.Count;
        var rt = rectTransform;
        var r = rt.rect;
        float w = r.Width, h = r.Height;
        var uv = activeSprite?.InnerUV ?? Vector4.Zero;
        var pivot = rt.pivot;
        var c = color.ToColor32();
        var centreUv = new Vector2((uv.X + uv.Z) * pivot.X, (uv.Y + uv.W) * pivot.Y);
        var uvPerUnit = new Vector2(w != 0 ? (uv.Z - uv.X) / w : 0, h != 0 ? (uv.W - uv.Y) / h : 0);
        vh.AddVert(Vector3.Zero, c, centreUv);
        for (int i = 0; i < n; i++)
        {
            float theta = 2 * Pi * i / n;
            float k = _MaxValue != 0 ? _PropsValue[i] / _MaxValue : 0;
            var p = new Vector2(w / 2 * MathF.Sin(theta), h / 2 * MathF.Cos(theta)) * k;
            vh.AddVert(new Vector3(p, 0), c, centreUv + uvPerUnit * p);
        }
        for (int k = 1; k < n; k++) vh.AddTriangle(0, k, k + 1);
        vh.AddTriangle(0, n, 1);
    }
}
