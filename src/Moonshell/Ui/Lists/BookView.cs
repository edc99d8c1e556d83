using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui.Animation;

namespace Moonshell.Ui.Lists;

/// <summary>
/// Script records as the pages of an open book, two per spread, turned with a curl: the turning page's
/// free corner follows an arc over the gutter while two rotated clipping rectangles show the lifted part
/// and the page underneath. Six pages cloned from <see cref="templatePage"/> form a ring of the previous,
/// current and next spreads. Geometry is in the book's local space, origin at its centre.
/// </summary>
[ScriptObject]
public class BookView : Behaviour
{
    public const int Slots = 6;
    private const float RadToDeg = 57.29578f;

    public BookItem? templatePage;
    public RectTransform? NextPageClip;
    public RectTransform? ClippingPlane;
    public RectTransform? ShadowL;
    public RectTransform? ShadowR;

    /// <summary>Seconds per turn.</summary>
    public float aniTime = 0.5f;

    /// <summary>Page swipes turn pages.</summary>
    public bool canDrag;

    /// <summary>0-based index of the current spread's left page.</summary>
    [NonSerialized] public int _curindex;
    /// <summary>The follow point of the animation's last step.</summary>
    [NonSerialized] public Vector2 point;
    /// <summary>How far the lifted corner may go: from the gutter's bottom (a page width), from its top (a page diagonal).</summary>
    [NonSerialized] public float radius1, radius2;
    /// <summary>Whether a turn is animating.</summary>
    [NonSerialized] public bool isplay;
    /// <summary>Spine bottom: the gutter's lower end.</summary>
    [NonSerialized] public Vector3 sb;
    /// <summary>Spine top: the gutter's upper end.</summary>
    [NonSerialized] public Vector3 st;
    /// <summary>Corner: where the lifted page corner is now, the follow point held within <see cref="radius1"/> and <see cref="radius2"/>.</summary>
    [NonSerialized] public Vector3 c;
    /// <summary>Edge bottom right: the right page's lower outer corner.</summary>
    [NonSerialized] public Vector3 ebr;
    /// <summary>Edge bottom left: the left page's lower outer corner.</summary>
    [NonSerialized] public Vector3 ebl;
    /// <summary>Follow point: where the turn (a drag or the animation) wants the corner, before it is held to the page.</summary>
    [NonSerialized] public Vector3 f;
    [NonSerialized] public bool isinit;
    [NonSerialized] public float pageWidth, pageHeight;

    /// <summary>Page ring: 0, 1 previous spread; 2, 3 current; 4, 5 next.</summary>
    [ScriptHidden] public readonly BookItem?[] pages = new BookItem?[Slots];

    private const int RenderSlot = 0, CompleteSlot = 1;
    private readonly ScriptHandlerSlots _handlers = new(2);
    private ScriptFunction? _onItemRender, _onCompleteFunc;
    private ScriptTable? luaData;
    private RectTransform? rect;
    private Action<int>? _forwardStep, _backwardStep;
    private Action? _forwardDone, _backwardDone;
    private int _chainLeft;
    private float _chainTime;

    /// <summary>Host-side listener for turn ends (true forward), after the script one.</summary>
    [ScriptHidden] public Action<bool>? TurnCompleted { get; set; }

    [ScriptHidden] public RectTransform Rect => rect ??= (RectTransform)Transform;

    /// <summary>Render callback (page id, 1-based index, record); setting it releases the one it replaces.</summary>
    [ScriptHidden]
    public ScriptFunction? onItemRender
    {
        get => _onItemRender;
        set { _handlers.Bind(RenderSlot, value); _onItemRender = value; }
    }

    /// <summary>Called after each single turn with true (forward) or false (backward).</summary>
    [ScriptHidden]
    public ScriptFunction? onCompleteFunc
    {
        get => _onCompleteFunc;
        set { _handlers.Bind(CompleteSlot, value); _onCompleteFunc = value; }
    }

    [ScriptHidden] public int HeldHandlers => _handlers.HeldCount;

    [ScriptHidden] public int RecordCount => luaData?.Length ?? 0;

    protected override void Start() => Init();

    /// <summary>Measures the book and sizes the clipping rectangles and shadows, once.</summary>
    public void Init()
    {
        if (isinit) return;
        isinit = true;
        var size = Rect.rect;
        pageWidth = (size.Width - 1) * 0.5f;
        pageHeight = size.Height;
        var w = pageWidth;
        var h = pageHeight;
        sb = new Vector3(0, -h / 2, 0);
        ebr = new Vector3(w, -h / 2, 0);
        ebl = new Vector3(-w, -h / 2, 0);
        st = new Vector3(0, h / 2, 0);
        radius1 = Vector3.Distance(sb, ebr);
        radius2 = MathF.Sqrt(w * w + h * h);
        if (ClippingPlane is not null) ClippingPlane.sizeDelta = new Vector2(2 * w, h + 2 * w);
        var small = new Vector2(w, h + 0.6f * w);
        if (NextPageClip is not null) NextPageClip.sizeDelta = small;
        if (ShadowL is not null) ShadowL.sizeDelta = small;
        if (ShadowR is not null) ShadowR.sizeDelta = small;
        ShadowL?.Node.SetActive(false);
        ShadowR?.Node.SetActive(false);
        templatePage?.Node.SetActive(false);
    }

    /// <summary>Takes the records over (released when replaced or when the book goes) and lays the spreads out.</summary>
    public void SetDatas(ScriptTable? datalist, bool breset)
    {
        Init();
        if (breset) _curindex = 0;
        if (!ReferenceEquals(luaData, datalist)) luaData?.Dispose();
        luaData = datalist;
        if (templatePage is null)
        {
            Log.Error($"BookView on \"{Node.Name}\" has no template page.");
            return;
        }
        for (var k = 0; k < Slots; k++)
            if (pages[k] is null || pages[k]!.IsDestroyed) pages[k] = NewPage(k % 2 == 0);
        InitPage();
    }

    private BookItem NewPage(bool left)
    {
        var node = Node.Instantiate(templatePage!.Node, Transform, worldPositionStays: false);
        var page = node.GetComponent<BookItem>()!;
        var rt = page.Rect;
        rt.LocalScale = Vector3.One;
        rt.anchorMin = new Vector2(0.5f, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = Vector2.Zero;
        rt.LocalPosition = left ? ebl : new Vector3(0, -pageHeight / 2, 0);
        page.Init(this, left ? PageMode.Left : PageMode.Right);
        return page;
    }

    /// <summary>Binds the ring to the records around the current spread and shows the current spread only.</summary>
    public void InitPage()
    {
        var n = RecordCount;
        for (var k = 0; k < Slots; k++)
        {
            var page = pages[k];
            if (page is null) continue;
            var index = _curindex + k - 2;
            if (index >= 0 && index < n) RenderPage(page, index);
            page.Transform.SetParent(Transform, true);
            page.Node.SetActive(k is 2 or 3);
        }
        if (_curindex >= n - 1) pages[3]?.Node.SetActive(false);
    }

    // Every record in range is sent as it is, table or not (a hole arrives as nil).
    private void RenderPage(BookItem page, int index)
    {
        if (_onItemRender is null) return;
        var record = luaData!.Get<object>(index + 1);
        try
        {
            _onItemRender.Call(page.m_objid, index + 1, record);
        }
        finally
        {
            (record as ScriptReference)?.Dispose();
        }
    }

    // ---- Navigation ----

    /// <summary>Turns one spread forward, animated over aniTime; nothing on the last spread or without records.</summary>
    public void NextPage()
    {
        if (luaData is not null && _curindex + 2 < RecordCount) RTLPoint(1, aniTime);
    }

    /// <summary>Turns one spread back, animated over aniTime; nothing on the first spread or without records.</summary>
    public void LastPage()
    {
        if (luaData is not null && _curindex - 2 >= 0) LTRPoint(1, aniTime);
    }

    /// <summary>Turns to the spread holding the 0-based record <paramref name="idx"/>, the whole way in one <see cref="aniTime"/>.</summary>
    public void MoveItemByIndex(int idx)
    {
        if (idx < 0 || idx >= RecordCount) return;
        var d = idx / 2 * 2 - _curindex;
        if (d == 0) return;
        var n = Math.Abs(d) / 2;
        if (d > 0) RTLPoint(n, aniTime / n);
        else LTRPoint(n, aniTime / n);
    }

    // ---- Turns ----

    /// <summary>Turns <paramref name="num"/> spreads forward, <paramref name="time"/> seconds each.</summary>
    public void RTLPoint(int num, float time)
    {
        if (num <= 0 || isplay || !CanTurn()) return;
        isplay = true;
        (_chainLeft, _chainTime) = (num - 1, time);
        var n = RecordCount;
        pages[0]!.Node.SetActive(false);
        pages[1]!.Node.SetActive(false);
        pages[4]!.Node.SetActive(true);
        pages[5]!.Node.SetActive(_curindex + 2 < n - 1);
        ShowShadow(ShadowL, _curindex > 0);
        AnimationStage.Play(this, true, time, _forwardStep ??= v => StepTurn(v, true), _forwardDone ??= () => TurnDone(true));
    }

    /// <summary>Turns <paramref name="num"/> spreads backward, <paramref name="time"/> seconds each.</summary>
    public void LTRPoint(int num, float time)
    {
        if (num <= 0 || isplay || !CanTurn()) return;
        isplay = true;
        (_chainLeft, _chainTime) = (num - 1, time);
        pages[0]!.Node.SetActive(true);
        pages[1]!.Node.SetActive(true);
        pages[4]!.Node.SetActive(false);
        pages[5]!.Node.SetActive(false);
        ShowShadow(ShadowR, _curindex > 2);
        AnimationStage.Play(this, true, time, _backwardStep ??= v => StepTurn(v, false), _backwardDone ??= () => TurnDone(false));
    }

    private bool CanTurn()
    {
        if (NextPageClip is not null && ClippingPlane is not null && ShadowL is not null && ShadowR is not null && pages[5] is not null)
            return true;
        Log.Error($"BookView on \"{Node.Name}\" cannot turn: its clipping rectangles, shadows or pages are missing.");
        return false;
    }

    private static void ShowShadow(RectTransform? shadow, bool show)
    {
        if (shadow is null) return;
        shadow.Node.SetActive(show);
        if (shadow.GetComponent<CanvasGroup>() is { } group) group.alpha = 1;
    }

    /// <summary>The follow point at fraction <paramref name="a"/> of a turn from the current spread: across the book, lifted by 0.1 h at mid-turn except from the first (forward) or second (backward) spread.</summary>
    [ScriptHidden]
    public Vector2 FollowPoint(float a, bool forward)
    {
        var corner = forward ? ebl : ebr;
        var flat = forward ? _curindex == 0 : _curindex <= 2;
        var y = flat ? corner.Y : corner.Y + (a - 1) * a * 0.8f * corner.Y;
        return new Vector2((2 * a - 1) * corner.X, y);
    }

    /// <summary>Shadow opacity at fraction <paramref name="a"/>: full until the last tenth, then down to none.</summary>
    public static float ShadowAlpha(float a) => a >= 0.9f ? (1 - a) * 10 : 1;

    private void StepTurn(int value, bool forward)
    {
        var a = value / (float)AnimationStage.Steps;
        point = FollowPoint(a, forward);
        if (a >= 0.9f && (forward ? ShadowL : ShadowR)?.GetComponent<CanvasGroup>() is { } group) group.alpha = ShadowAlpha(a);
        if (forward) RTLPage(point);
        else LTRPage(point);
    }

    private void TurnDone(bool forward)
    {
        isplay = false;
        (forward ? ShadowL : ShadowR)?.Node.SetActive(false);
        ChangePage(forward);
        _onCompleteFunc?.Call(forward);
        TurnCompleted?.Invoke(forward);
        if (_chainLeft <= 0 || IsDestroyed) return;
        if (forward) RTLPoint(_chainLeft, _chainTime);
        else LTRPoint(_chainLeft, _chainTime);
    }

    /// <summary>Rotates the ring one spread and lays it out again.</summary>
    public void ChangePage(bool isRTL)
    {
        var shift = isRTL ? 2 : 4;
        var old = new BookItem?[Slots];
        Array.Copy(pages, old, Slots);
        for (var k = 0; k < Slots; k++) pages[k] = old[(k + shift) % Slots];
        _curindex += isRTL ? 2 : -2;
        InitPage();
    }

    // ---- Curl geometry ----

    /// <summary>Where the lifted corner goes for a follow point: within the page width of the gutter bottom and the page diagonal of the gutter top.</summary>
    [ScriptHidden]
    public Vector3 Calc_C_Position(Vector3 followLocation)
    {
        f = followLocation;
        var result = f;
        if (Vector3.Distance(f, sb) >= radius1)
        {
            var alpha = MathF.Atan2(f.Y - sb.Y, f.X - sb.X);
            result = sb + radius1 * new Vector3(MathF.Cos(alpha), MathF.Sin(alpha), 0);
        }
        if (Vector3.Distance(result, st) > radius2)
        {
            var beta = MathF.Atan2(result.Y - st.Y, result.X - st.X);
            result = st + radius2 * new Vector3(MathF.Cos(beta), MathF.Sin(beta), 0);
        }
        return result;
    }

    /// <summary>The fold line between the corner and its resting place: <paramref name="t1"/> is where it meets the bottom edge; returns its angle in degrees.</summary>
    [ScriptHidden]
    public float Calc_T0_T1_Angle(Vector3 cc, Vector3 bookCorner, out Vector3 t1)
    {
        var t0 = (cc + bookCorner) / 2;
        var dy = bookCorner.Y - t0.Y;
        var dx = bookCorner.X - t0.X;
        var x1 = normalizeT1X(t0.X - dy * MathF.Tan(MathF.Atan2(dy, dx)), bookCorner);
        t1 = new Vector3(x1, sb.Y, 0);
        var ty = t1.Y - t0.Y;
        if (ty == 0) ty = 0.000001f;
        return MathF.Atan2(ty, t1.X - t0.X) * RadToDeg;
    }

    /// <summary>Keeps the fold's bottom point on the corner's side of the gutter.</summary>
    [ScriptHidden]
    public float normalizeT1X(float x1, Vector3 corner)
    {
        if ((corner.X < sb.X && x1 > sb.X) || (corner.X > sb.X && x1 < sb.X)) return sb.X;
        return x1;
    }

    /// <summary>Forward curl at a follow point: the right page lifts off towards the left.</summary>
    [ScriptHidden]
    public void RTLPage(Vector2 p)
    {
        NextPageClip!.pivot = new Vector2(0, 0.12f);
        ClippingPlane!.pivot = new Vector2(1, 0.35f);
        var p3 = pages[3]!; var p4 = pages[4]!; var p5 = pages[5]!;
        p3.Node.SetActive(true);
        p3.Rect.pivot = Vector2.Zero;
        p5.Rect.pivot = Vector2.Zero;
        PlaceLike(p3, p5);
        p3.Transform.SetAsFirstSibling();
        p4.Node.SetActive(true);
        PlaceLike(p4, p5);
        pages[2]!.Transform.SetAsFirstSibling();
        UpdateBookRTLToPoint(new Vector3(p, 0));
    }

    [ScriptHidden]
    public void UpdateBookRTLToPoint(Vector3 followLocation)
    {
        f = followLocation;
        var p3 = pages[3]!.Transform; var p4 = pages[4]!.Transform; var p5 = pages[5]!.Transform;
        ShadowL!.SetParent(ClippingPlane, true);
        ShadowL.LocalPosition = Vector3.Zero;
        ShadowL.LocalRotation = Quaternion.Identity;
        p4.SetParent(ClippingPlane, true);
        p3.SetParent(Transform, true);
        p5.SetParent(Transform, true);
        c = Calc_C_Position(followLocation);
        var angle = Calc_T0_T1_Angle(c, ebr, out var t1);
        ClippingPlane!.pivot = new Vector2(1, 0.35f);
        Place(ClippingPlane!, t1, (angle < -90 ? angle : angle - 180) + 90);
        Place(p4, c, MathF.Atan2(t1.Y - c.Y, t1.X - c.X) * RadToDeg);
        Place(NextPageClip!, t1, ClippingPlane.EulerAngles.Z);
        p5.SetParent(NextPageClip, true);
        p3.SetParent(ClippingPlane, true);
        p3.SetAsFirstSibling();
        ShadowL.SetParent(p4, true);
    }

    /// <summary>Backward curl at a follow point: the left page lifts off towards the right.</summary>
    [ScriptHidden]
    public void LTRPage(Vector2 p)
    {
        NextPageClip!.pivot = new Vector2(1, 0.12f);
        ClippingPlane!.pivot = new Vector2(0, 0.35f);
        var p0 = pages[0]!; var p1 = pages[1]!; var p2 = pages[2]!;
        PlaceLike(p2, p0);
        p2.Transform.SetAsFirstSibling();
        p1.Rect.pivot = new Vector2(1, 0);
        PlaceLike(p1, p0);
        pages[3]!.Transform.SetAsFirstSibling();
        UpdateBookLTRToPoint(new Vector3(p, 0));
    }

    [ScriptHidden]
    public void UpdateBookLTRToPoint(Vector3 followLocation)
    {
        f = followLocation;
        var p0 = pages[0]!.Transform; var p1 = pages[1]!.Transform; var p2 = pages[2]!.Transform;
        ShadowR!.SetParent(ClippingPlane, true);
        ShadowR.LocalPosition = Vector3.Zero;
        ShadowR.LocalRotation = Quaternion.Identity;
        p1.SetParent(ClippingPlane, true);
        p2.SetParent(Transform, true);
        p0.SetParent(Transform, true);
        c = Calc_C_Position(followLocation);
        var angle = Calc_T0_T1_Angle(c, ebl, out var t1);
        Place(ClippingPlane!, t1, (angle < 0 ? angle + 180 : angle) - 90);
        Place(p1, c, MathF.Atan2(t1.Y - c.Y, t1.X - c.X) * RadToDeg - 180);
        Place(NextPageClip!, t1, ClippingPlane!.EulerAngles.Z);
        p0.SetParent(NextPageClip, true);
        p2.SetParent(ClippingPlane, true);
        p2.SetAsFirstSibling();
        ShadowR.SetParent(p1, true);
    }

    private static void PlaceLike(BookItem page, BookItem at)
    {
        page.Transform.Position = at.Transform.Position;
        page.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Puts <paramref name="t"/> at a point of the book's space with a world rotation about the viewer's axis.</summary>
    private void Place(Transform t, Vector3 local, float degrees)
    {
        t.Position = Transform.TransformPoint(local);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees / RadToDeg);
    }

    protected override void OnDestroy()
    {
        _onItemRender = _onCompleteFunc = null;
        _handlers.ReleaseAll();
        TurnCompleted = null;
        luaData?.Dispose();
        luaData = null;
    }
}
