using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Animation;

/// <summary>
/// Opens an envelope in stages: the cover slides up, the mail rises out shrinking a little, moves
/// to its holder outside the envelope and grows back while it settles, then unfolds (when a
/// <see cref="MailAnimation"/> is set). Closing plays the same backwards. The layout is read once,
/// when the component starts, from the closed envelope.
/// </summary>
public class EnvelopeAnimation : Behaviour
{
    /// <summary>Seconds per stage.</summary>
    public float anitime = 0.2f;

    /// <summary>Where the open mail settles, above its resting place.</summary>
    public float offset;

    /// <summary>How much the mail shrinks while it rises.</summary>
    public float mailscale = 0.1f;

    public RectTransform? mask1;
    public RectTransform? mask2;
    public RectTransform? cover2;
    public RectTransform? shadowL;
    public RectTransform? shadowR;
    public RectTransform? rootMail;
    public RectTransform? mailview;
    public RectTransform? rootout;
    public MailAnimation? MailAni;

    /// <summary>Whether an opening or closing is animating.</summary>
    [NonSerialized] public bool isPlay;
    /// <summary>Distance the cover slides up: the height of <see cref="mask2"/>.</summary>
    [NonSerialized] public float dis2;
    /// <summary>Distance the mail rises out of the envelope: <see cref="dis2"/> and half the mail's height.</summary>
    [NonSerialized] public float maildis;
    /// <summary>The closed envelope's anchored position of <see cref="mask2"/>.</summary>
    [NonSerialized] public Vector2 initmaskpos2;
    /// <summary>The closed envelope's anchored position of <see cref="cover2"/>.</summary>
    [NonSerialized] public Vector2 initcoverpos2;
    /// <summary>The mail's resting anchored position (<see cref="rootMail"/>) inside the closed envelope.</summary>
    [NonSerialized] public Vector2 initrootmailpos;
    /// <summary>The closed envelope's anchored position of the left shadow (<see cref="shadowL"/>).</summary>
    [NonSerialized] public Vector2 initSLpos;
    /// <summary>The closed envelope's anchored position of the right shadow (<see cref="shadowR"/>).</summary>
    [NonSerialized] public Vector2 initSRpos;
    /// <summary>The closed envelope's size of <see cref="mask1"/>, which grows as the cover slides.</summary>
    [NonSerialized] public Vector2 initmasksize1;

    /// <summary>Called when an opening ends.</summary>
    public Action? openCallBack;

    /// <summary>Called when a closing ends.</summary>
    public Action? closeCallBack;

    private const int OpenSlot = 0, CloseSlot = 1;
    private readonly ScriptHandlerSlots _scriptCallbacks = new(2);

    private bool _measured;
    private Action<int>? _coverCounter, _mail1Counter, _mail2Counter;
    private Action? _coverOpened, _mailRisen, _mailOut, _mailUnfolded, _mailFolded, _mailIn, _mailLowered, _coverClosed;

    protected override void Start() => Measure();

    /// <summary>Stage time of the envelope and of its mail.</summary>
    public void SetAniTime(float t)
    {
        anitime = AnimationStage.CheckTime(t, nameof(t));
        if (MailAni is not null) MailAni.anitime = t;
    }

    public void PlayOpen(Action? callback = null)
    {
        if (!CanPlay()) return;
        _scriptCallbacks.Release(OpenSlot);
        openCallBack = callback;
        PlayCoverOpen();
    }

    /// <summary>The script form: the function is held until replaced or this widget goes, and dropped when the call is refused.</summary>
    public void PlayOpen(ScriptFunction? callback)
    {
        if (!CanPlay())
        {
            callback?.Dispose();
            return;
        }
        openCallBack = _scriptCallbacks.Bind(OpenSlot, callback);
        PlayCoverOpen();
    }

    public void PlayClose(Action? callback = null)
    {
        if (!CanPlay()) return;
        _scriptCallbacks.Release(CloseSlot);
        closeCallBack = callback;
        StartClosing();
    }

    public void PlayClose(ScriptFunction? callback)
    {
        if (!CanPlay())
        {
            callback?.Dispose();
            return;
        }
        closeCallBack = _scriptCallbacks.Bind(CloseSlot, callback);
        StartClosing();
    }

    /// <summary>Whether an opening or closing would start now: nothing playing (the mail included) and every part authored.</summary>
    public bool CanPlay()
    {
        if (isPlay || MailAni is { isplay: true }) return false;
        var missing = MissingPart();
        if (missing is null && MailAni?.MissingPart() is { } mailPart) missing = "mail's " + mailPart;
        if (missing is not null)
        {
            Log.Error($"EnvelopeAnimation on \"{Node.Name}\" cannot play: its {missing} is not set.");
            return false;
        }
        Measure();
        return true;
    }

    /// <summary>The name of the first part that is not set, or null.</summary>
    public string? MissingPart() =>
        mask1 is null ? nameof(mask1) : mask2 is null ? nameof(mask2) : cover2 is null ? nameof(cover2)
        : shadowL is null ? nameof(shadowL) : shadowR is null ? nameof(shadowR) : rootMail is null ? nameof(rootMail)
        : mailview is null ? nameof(mailview) : rootout is null ? nameof(rootout) : null;

    /// <summary>Reads the closed layout, once; also when a play comes before the component has started.</summary>
    private void Measure()
    {
        if (_measured || MissingPart() is not null) return;
        _measured = true;
        dis2 = mask2!.rect.Height;
        initmasksize1 = mask1!.sizeDelta;
        initmaskpos2 = mask2.anchoredPosition;
        initcoverpos2 = cover2!.anchoredPosition;
        initrootmailpos = rootMail!.anchoredPosition;
        initSLpos = shadowL!.anchoredPosition;
        initSRpos = shadowR!.anchoredPosition;
        maildis = dis2 + rootMail.sizeDelta.Y * 0.5f;
    }

    // ---- Opening ----

    public void PlayCoverOpen() => Stage(true, _coverCounter ??= AnimationStage.Counter(MoveCover), _coverOpened ??= CoverOpened);

    public void PlayMailOpen() => Stage(true, _mail1Counter ??= AnimationStage.Counter(MoveeMail1), _mailRisen ??= MailRisen);

    public void PlayMailOut() => Stage(true, _mail2Counter ??= AnimationStage.Counter(MoveMail2), _mailOut ??= MailOut);

    private void CoverOpened()
    {
        isPlay = false;
        if (MailAni is null) openCallBack?.Invoke();
        else PlayMailOpen();
    }

    private void MailRisen()
    {
        isPlay = false;
        rootout!.anchoredPosition = rootout.anchoredPosition with { Y = initrootmailpos.Y + maildis };
        mailview!.SetParent(rootout, true);
        PlayMailOut();
    }

    private void MailOut()
    {
        // Still playing while the mail unfolds.
        MailAni!.PlayOpen(_mailUnfolded ??= MailUnfolded);
    }

    private void MailUnfolded()
    {
        isPlay = false;
        openCallBack?.Invoke();
    }

    // ---- Closing ----

    private void StartClosing()
    {
        if (MailAni is null)
        {
            PlayCoverClose();
            return;
        }
        // Playing while the mail folds too, so no open or close cuts in before the mail is back in.
        isPlay = true;
        MailAni.PlayClose(_mailFolded ??= PlayMailIn);
    }

    public void PlayMailIn() => Stage(false, _mail2Counter ??= AnimationStage.Counter(MoveMail2), _mailIn ??= MailIn);

    public void PlayMailClose() => Stage(false, _mail1Counter ??= AnimationStage.Counter(MoveeMail1), _mailLowered ??= MailLowered);

    public void PlayCoverClose() => Stage(false, _coverCounter ??= AnimationStage.Counter(MoveCover), _coverClosed ??= CoverClosed);

    private void MailIn()
    {
        isPlay = false;
        mailview!.SetParent(rootMail, true);
        rootout!.anchoredPosition = initrootmailpos;
        PlayMailClose();
    }

    private void MailLowered()
    {
        isPlay = false;
        PlayCoverClose();
    }

    private void CoverClosed()
    {
        isPlay = false;
        closeCallBack?.Invoke();
    }

    private void Stage(bool forward, Action<int> counter, Action onComplete)
    {
        isPlay = true;
        AnimationStage.Run(this, forward, anitime, counter, onComplete);
    }

    // ---- Steps ----

    /// <summary>The cover and its mask slide up, the shadows twice as far, and the inner mask grows along.</summary>
    public void MoveCover(float t)
    {
        mask2!.anchoredPosition = mask2.anchoredPosition with { Y = initmaskpos2.Y + dis2 * t };
        cover2!.anchoredPosition = cover2.anchoredPosition with { Y = initcoverpos2.Y + dis2 * t };
        shadowL!.anchoredPosition = new Vector2(initSLpos.X, initSLpos.Y + 2 * t * dis2);
        shadowR!.anchoredPosition = new Vector2(initSRpos.X, initSRpos.Y + 2 * t * dis2);
        mask1!.sizeDelta = new Vector2(initmasksize1.X, initmasksize1.Y + dis2 * t);
    }

    /// <summary>The mail rises out of the envelope and shrinks.</summary>
    public void MoveeMail1(float t)
    {
        rootMail!.anchoredPosition = new Vector2(initrootmailpos.X, initrootmailpos.Y + maildis * t);
        mailview!.LocalScale = new Vector3(1 - mailscale * t);
    }

    /// <summary>Outside the envelope the mail grows back and comes down to <see cref="offset"/> above its resting place.</summary>
    public void MoveMail2(float t)
    {
        mailview!.LocalScale = new Vector3(1 - mailscale + mailscale * t);
        rootout!.anchoredPosition = rootout.anchoredPosition with { Y = initrootmailpos.Y + maildis - (maildis - offset) * t };
    }

    protected override void OnDestroyed()
    {
        openCallBack = closeCallBack = null;
        _scriptCallbacks.ReleaseAll();
    }
}
