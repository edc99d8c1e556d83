using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Shapes;

/// <summary>
/// An overlay covering its rectangle except for a hole around a target node: touches inside the
/// target's own rectangle pass through to what lies below, touches anywhere else are caught. The
/// hole is cut, and moved, only when <see cref="RefreshView"/> is called.
/// </summary>
public class HollowOutMask : MaskableGraphic, ICanvasRaycastFilter
{
    [SerializeField] private RectTransform? _recthollcircle;
    [SerializeField] private RectTransform? _rectholleffect;
    [SerializeField] private Vector3 _targetMin;
    [SerializeField] private Vector3 _targetMax;
    private bool _canRefresh = true;
    private RectTransform? _cacheTrans;
    [SerializeField] private bool _strike = true;
    [SerializeField] private RectTransform? _targetrect;

    /// <summary>The rectangle whose bounds cut the hole.</summary>
    public RectTransform? recthollcircle => _recthollcircle;

    /// <summary>The rectangle touches pass through.</summary>
    public RectTransform? rectholleffect { get => _rectholleffect; set => _rectholleffect = value; }

    public RectTransform? targetrect => _targetrect;

    public Vector3 targetMin => _targetMin;

    public Vector3 targetMax => _targetMax;

    public bool strike => _strike;

    protected override void Awake()
    {
        base.Awake();
        _cacheTrans = rectTransform;
    }

    /// <summary>Places the touch and hole rectangles on <paramref name="temrect"/>; the hole follows at the next <see cref="RefreshView"/>.</summary>
    public void SetTargetObj(RectTransform? temrect)
    {
        _targetrect = temrect;
        if (temrect is null) return;
        if (_rectholleffect is { } effect) PlaceOn(effect, temrect, temrect.sizeDelta);
        if (_recthollcircle is { } circle)
        {
            var size = temrect.sizeDelta;
            PlaceOn(circle, temrect, new Vector2(Margin(size.X), Margin(size.Y)));
        }
    }

    // Small targets get half their size again around them, large ones a fifth.
    private static float Margin(float length) => length < 100 ? length * 1.5f : length * 1.2f;

    private static void PlaceOn(RectTransform rect, RectTransform target, Vector2 sizeDelta)
    {
        rect.Position = target.Position;
        var local = rect.LocalPosition;
        rect.LocalPosition = local with { Z = 0 };
        rect.sizeDelta = sizeDelta;
        rect.EulerAngles = target.EulerAngles;
    }

    public void SetRecthollcircle(RectTransform? temrect) => _recthollcircle = temrect;

    public void RefreshView()
    {
        _canRefresh = true;
        _RefreshView();
    }

    public void SetStrike(bool strike) => _strike = strike;

    private void _RefreshView()
    {
        if (!_canRefresh) return;
        _canRefresh = false;
        if (_recthollcircle is null)
        {
            _SetTarget(Vector3.Zero, Vector3.Zero);
            SetAllDirty();
            return;
        }
        var bounds = RectTransformUtility.CalculateRelativeRectTransformBounds(_cacheTrans ?? rectTransform, _recthollcircle);
        _SetTarget(bounds.min, bounds.max);
    }

    public void _SetTarget(Vector3 tarMin, Vector3 tarMax)
    {
        if (tarMin == _targetMin && tarMax == _targetMax) return;
        _targetMin = tarMin;
        _targetMax = tarMax;
        SetAllDirty();
    }

    /// <summary>Catches the touch unless it falls inside the touch-through rectangle of a set target.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPos, Camera? eventCamera)
    {
        if (!_strike || _rectholleffect is null || _targetrect is null) return true;
        return !RectTransformUtility.RectangleContainsScreenPoint(_rectholleffect, screenPos, eventCamera);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_targetMin == Vector3.Zero && _targetMax == Vector3.Zero)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        var rt = rectTransform;
        var r = rt.rect;
        var pivot = rt.pivot;
        float w = r.Width, h = r.Height;
        var c = color.ToColor32();
        float left = -pivot.X * w, right = (1 - pivot.X) * w, top = (1 - pivot.Y) * h, bottom = -pivot.Y * h;
        vh.AddVert(new Vector3(left, top, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(right, top, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(right, bottom, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(left, bottom, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(_targetMin.X, _targetMax.Y, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(_targetMax.X, _targetMax.Y, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(_targetMax.X, _targetMin.Y, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(_targetMin.X, _targetMin.Y, 0), c, Vector2.Zero);
        vh.AddTriangle(4, 0, 1);
        vh.AddTriangle(4, 1, 5);
        vh.AddTriangle(5, 1, 2);
        vh.AddTriangle(5, 2, 6);
        vh.AddTriangle(6, 2, 3);
        vh.AddTriangle(6, 3, 7);
        vh.AddTriangle(7, 3, 0);
        vh.AddTriangle(7, 0, 4);
    }
}
