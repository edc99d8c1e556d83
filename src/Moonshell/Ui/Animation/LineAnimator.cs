using System.Numerics;
using Moonshell.Api.Tweens;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Animation;

/// <summary>
/// Draws a line by growing its node's width from 0 to <see cref="length"/> (the authored width, read at
/// wake) each time the node is switched on. Switching it off stops the growth where it is.
/// </summary>
public class LineAnimator : Behaviour
{
    /// <summary>Seconds before the line grows.</summary>
    public float delay;

    /// <summary>Seconds the growth takes.</summary>
    public float aniTime = 0.1f;

    /// <summary>The full width; the node's width at wake.</summary>
    public float length = 100;

    [NonSerialized] public RectTransform? rectTransform;

    /// <summary>Called when the line is fully drawn.</summary>
    public Action? mCompleteCb;

    private readonly ScriptHandlerSlots _scriptCallbacks = new(1);
    private Action? _completed;

    protected override void Awake()
    {
        rectTransform = Transform as RectTransform;
        if (rectTransform is not null) length = rectTransform.sizeDelta.X;
    }

    protected override void OnEnable() => PlayAnimator();

    protected override void OnDisable() => StopAniamtor();

    /// <summary>Grows the line from 0 after <see cref="delay"/>.</summary>
    public void PlayAnimator() => Play(delay);

    /// <summary>Grows the line from 0 at once.</summary>
    public void PlayAnimatorForce() => Play(0);

    /// <summary>Stops growing; the width stays where it is.</summary>
    public void StopAniamtor() => udotween.stopself(Node);

    public void SetOnComplete(Action? callback)
    {
        _scriptCallbacks.Release(0);
        mCompleteCb = callback;
    }

    /// <summary>The script form: the function is held until replaced or this widget goes.</summary>
    public void SetOnComplete(ScriptFunction? callback) => mCompleteCb = _scriptCallbacks.Bind(0, callback);

    private void Play(float wait)
    {
        if (rectTransform is not { IsDestroyed: false } rt) return;
        udotween.stopself(Node);
        float height = rt.sizeDelta.Y;
        rt.sizeDelta = new Vector2(0, height);
        udotween.playgameobject(Node, AnimationStage.Sequence)
            .setdelay(wait)
            .dosizedelta(length, height, aniTime)
            .OnComplete(_completed ??= () => mCompleteCb?.Invoke());
    }

    protected override void OnDestroyed()
    {
        mCompleteCb = null;
        _scriptCallbacks.ReleaseAll();
    }
}
