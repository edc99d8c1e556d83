using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Animation;

/// <summary>
/// Unfolds a letter in two stages, lower flap then upper flap, and folds it back in reverse. The
/// flaps' masks move, resize and tilt while the letter's content is put back in world space after
/// every step, so it stays still. The geometry is read again at every opening, which therefore has
/// to start from the folded layout.
/// </summary>
public class MailAnimation : Behaviour
{
    /// <summary>Seconds per stage.</summary>
    public float anitime = 0.2f;

    /// <summary>Tilt of the flaps, in degrees, at the end of a stage.</summary>
    public float angle = 15;

    public RectTransform? mask1;
    public RectTransform? mask2;
    public RectTransform? mask3;
    public RectTransform? mail;
    public RectTransform? up;
    public RectTransform? down;

    /// <summary>Whether an unfolding or folding is animating.</summary>
    [NonSerialized] public bool isplay;
    /// <summary>The own rect transform, read at <see cref="init"/>.</summary>
    [NonSerialized] public RectTransform? Rect;
    /// <summary>The letter's world position when folded, where every step puts it back.</summary>
    [NonSerialized] public Vector3 mailpos;
    /// <summary>The letter's world Euler angles when folded, where every step puts them back.</summary>
    [NonSerialized] public Vector3 mailangel;
    /// <summary>Distance the upper flap's mask (<see cref="mask2"/>) travels: its folded depth below the top.</summary>
    [NonSerialized] public float mask2dis;
    /// <summary>Distance the lower flap's mask (<see cref="mask3"/>) travels: its folded height.</summary>
    [NonSerialized] public float mask3dis;
    /// <summary>The opening mask's (<see cref="mask1"/>) folded height.</summary>
    [NonSerialized] public float mask1sizey;
    /// <summary>The opening mask's folded anchored y.</summary>
    [NonSerialized] public float mask1ancy;
    /// <summary>The opening mask's anchored y while it follows the upper flap.</summary>
    [NonSerialized] public float mask1_upy;
    /// <summary>The opening mask's horizontal pivot: where the own rectangle's left edge sits inside it.</summary>
    [NonSerialized] public float mask1_pivot;
    /// <summary>The opening mask's height while it follows the upper flap, before that flap moves.</summary>
    [NonSerialized] public float mask1_upsizey;

    /// <summary>Called when an opening ends.</summary>
    public Action? openCallBack;

    /// <summary>Called when a closing ends.</summary>
    public Action? closeCallBack;

    private const int OpenSlot = 0, CloseSlot = 1;
    private readonly ScriptHandlerSlots _scriptCallbacks = new(2);

    private Action<int>? _downCounter, _upCounter;
    private Action? _downOpened, _upOpened, _upClosed, _downClosed;

    private float W => Rect!.rect.Width;
    private float H => Rect!.rect.Height;

    public void PlayOpen(Action? callback = null)
    {
        if (!CanPlay()) return;
        init();
        _scriptCallbacks.Release(OpenSlot);
        openCallBack = callback;
        PlayDown();
    }

    /// <summary>The script form: the function is held until replaced or this widget goes, and dropped when the call is refused.</summary>
    public void PlayOpen(ScriptFunction? callback)
    {
        if (!CanPlay())
        {
            callback?.Dispose();
            return;
        }
        init();
        openCallBack = _scriptCallbacks.Bind(OpenSlot, callback);
        PlayDown();
    }

    public void PlayClose(Action? callback = null)
    {
        if (!CanPlay()) return;
        if (Rect is null) init(); // never opened: there is no earlier reading to use
        _scriptCallbacks.Release(CloseSlot);
        closeCallBack = callback;
        CloseUp();
    }

    public void PlayClose(ScriptFunction? callback)
    {
        if (!CanPlay())
        {
            callback?.Dispose();
            return;
        }
        if (Rect is null) init(); // never opened: there is no earlier reading to use
        closeCallBack = _scriptCallbacks.Bind(CloseSlot, callback);
        CloseUp();
    }

    /// <summary>Whether an opening or closing would start now: nothing playing and every part authored.</summary>
    public bool CanPlay()
    {
        if (isplay) return false;
        if (MissingPart() is not { } missing) return true;
        Log.Error($"MailAnimation on \"{Node.Name}\" cannot play: its {missing} is not set.");
        return false;
    }

    /// <summary>The name of the first part that is not set, or null.</summary>
    public string? MissingPart() =>
        mask1 is null ? nameof(mask1) : mask2 is null ? nameof(mask2) : mask3 is null ? nameof(mask3)
        : mail is null ? nameof(mail) : up is null ? nameof(up) : down is null ? nameof(down)
        : Transform is not RectTransform ? "rect transform" : null;

    /// <summary>Reads the folded layout: the letter's placement and how far each flap travels.</summary>
    public void init()
    {
        Rect = (RectTransform)Transform;
        float h = H;
        mailpos = mail!.Position;
        mailangel = mail.EulerAngles;
        InitMask1Rect();
        mask2dis = -mask2!.anchoredPosition.Y;
        mask3dis = mask3!.anchoredPosition.Y;
        mask1_upy = mask2.anchoredPosition.Y;
        mask1_upsizey = mask3dis + mask1sizey + h;
    }

    /// <summary>The opening mask pivots where the own rectangle's left edge sits inside it, at its bottom.</summary>
    public void InitMask1Rect()
    {
        float maskWidth = mask1!.rect.Width;
        mask1_pivot = maskWidth == 0 ? 0 : (maskWidth - W) * 0.5f / maskWidth;
        mask1.pivot = new Vector2(mask1_pivot, 0);
        mask1sizey = mask1.sizeDelta.Y;
        mask1ancy = mask1.anchoredPosition.Y;
    }

    // ---- Stages ----

    public void PlayDown() => Stage(true, _downCounter ??= AnimationStage.Counter(SetDown), _downOpened ??= DownOpened);

    public void PlayUp() => Stage(true, _upCounter ??= AnimationStage.Counter(SetUp), _upOpened ??= UpOpened);

    public void CloseUp() => Stage(false, _upCounter ??= AnimationStage.Counter(SetUp), _upClosed ??= UpClosed);

    public void CloseDown() => Stage(false, _downCounter ??= AnimationStage.Counter(SetDown), _downClosed ??= DownClosed);

    private void Stage(bool forward, Action<int> counter, Action onComplete)
    {
        isplay = true;
        AnimationStage.Run(this, forward, anitime, counter, onComplete);
    }

    private void DownOpened()
    {
        isplay = false;
        InitMask2Rect();
        PlayUp();
    }

    private void UpOpened()
    {
        isplay = false;
        openCallBack?.Invoke();
    }

    private void UpClosed()
    {
        isplay = false;
        InitMask3Rect();
        CloseDown();
    }

    private void DownClosed()
    {
        isplay = false;
        closeCallBack?.Invoke();
    }

    // ---- Steps ----

    /// <summary>The lower flap, t from 0 (folded) to 1 (down).</summary>
    public void SetDown(float t)
    {
        float w = W;
        var m1 = mask1!;
        mask3!.anchoredPosition = mask3.anchoredPosition with { Y = mask3dis - mask3dis * t };
        down!.pivot = new Vector2(0, t);
        down.anchoredPosition = Vector2.Zero;
        Tilt(m1, t);
        Tilt(mask3, t);
        Tilt(down, t);
        m1.sizeDelta = m1.sizeDelta with { Y = mask1sizey + mask3dis * t };
        m1.anchoredPosition = new Vector2(-w / 2, mask1ancy - mask3dis * t);
        HoldMail();
    }

    /// <summary>The upper flap, t from 0 (folded) to 1 (up).</summary>
    public void SetUp(float t)
    {
        float w = W;
        var m1 = mask1!;
        Tilt(m1, t);
        m1.sizeDelta = m1.sizeDelta with { Y = mask1_upsizey + mask2dis * t };
        m1.anchoredPosition = new Vector2(w / 2, mask1_upy + mask2dis * t);
        mask2!.anchoredPosition = mask2.anchoredPosition with { Y = mask2dis * t - mask2dis };
        Tilt(mask2, t);
        up!.pivot = new Vector2(1, 1 - t);
        up.anchoredPosition = Vector2.Zero;
        Tilt(up, t);
        HoldMail();
    }

    /// <summary>Between the opening stages: the opening mask turns to follow the upper flap.</summary>
    public void InitMask2Rect()
    {
        var m = mask1!;
        m.LocalEulerAngles = Vector3.Zero;
        m.pivot = new Vector2(1 - mask1_pivot, 1);
        m.sizeDelta = m.sizeDelta with { Y = mask1_upsizey };
        m.anchoredPosition = new Vector2(W / 2, mask1_upy);
        HoldMail();
    }

    /// <summary>Between the closing stages: the opening mask turns back to follow the lower flap.</summary>
    public void InitMask3Rect()
    {
        var m = mask1!;
        m.LocalEulerAngles = Vector3.Zero;
        m.pivot = new Vector2(mask1_pivot, 0);
        m.sizeDelta = m.sizeDelta with { Y = mask1_upsizey - H };
        m.anchoredPosition = new Vector2(-W / 2, mask1ancy - mask3dis);
        HoldMail();
    }

    private void Tilt(Transform t, float amount) => t.LocalEulerAngles = new Vector3(0, 0, -angle * amount);

    private void HoldMail()
    {
        mail!.Position = mailpos;
        mail.EulerAngles = mailangel;
    }

    protected override void OnDestroyed()
    {
        openCallBack = closeCallBack = null;
        _scriptCallbacks.ReleaseAll();
    }
}
