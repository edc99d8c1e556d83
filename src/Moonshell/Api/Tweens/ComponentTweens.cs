using System.Numerics;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Tweening;
using Moonshell.Engine.Ui;

namespace Moonshell.Api.Tweens;

/// <summary>
/// Tween shortcuts for UI and renderer components. Each tween targets the component (or material) it
/// changes, so it stops when that is destroyed.
/// </summary>
public static class ComponentTweens
{
    /// <summary>Alpha (0–1) of a graphic's colour.</summary>
    public static Tweener<float> DoFade(this Graphic graphic, float alpha, float duration)
        => TweenEngine.To<float>(graphic, static o => ((Graphic)o).color.A,
            static (o, v) => { var g = (Graphic)o; g.color = g.color with { A = v }; }, alpha, duration);

    public static Tweener<float> DoFillAmount(this Image image, float endValue, float duration)
        => TweenEngine.To<float>(image, static o => ((Image)o).fillAmount,
            static (o, v) => ((Image)o).fillAmount = v, endValue, duration);

    public static Tweener<float> DoFade(this CanvasGroup group, float alpha, float duration)
        => TweenEngine.To<float>(group, static o => ((CanvasGroup)o).alpha,
            static (o, v) => ((CanvasGroup)o).alpha = v, alpha, duration);

    public static Tweener<float> DoFade(this ISpriteRenderer sprite, float alpha, float duration)
        => TweenEngine.To<float>(sprite, static o => ((ISpriteRenderer)o).color.A,
            static (o, v) => { var s = (ISpriteRenderer)o; s.color = s.color with { A = v }; }, alpha, duration);

    public static Tweener<float> DoValue(this Slider slider, float endValue, float duration)
        => TweenEngine.To<float>(slider, static o => ((Slider)o).value,
            static (o, v) => ((Slider)o).value = v, endValue, duration);

    public static Tweener<Vector2> DoNormalizedPos(this ScrollRect scroll, Vector2 endValue, float duration)
        => TweenEngine.To<Vector2>(scroll, static o => ((ScrollRect)o).normalizedPosition,
            static (o, v) => ((ScrollRect)o).normalizedPosition = v, endValue, duration);

    /// <summary>Float property <paramref name="key"/> of a material.</summary>
    public static Tweener<float> DoFloat(this Material material, float endValue, string key, float duration)
        => TweenEngine.To(() => material.GetFloat(key), v => material.SetFloat(key, v), endValue, duration).SetTarget(material);

    /// <summary>Alpha (0–1) of colour property <paramref name="key"/> of a material.</summary>
    public static Tweener<float> DoFade(this Material material, float alpha, string key, float duration)
        => TweenEngine.To(() => material.GetColor(key).A, v => material.SetColor(key, material.GetColor(key) with { A = v }), alpha, duration)
            .SetTarget(material);

    /// <summary>Types <paramref name="endText"/> into the text progressively, over what it shows when the tween starts.</summary>
    public static Tweener<float> DoText(this Text text, string endText, float duration)
    {
        var typing = TextTyping.Rent(text, endText);
        return TweenEngine.To<float>(typing, static o => ((TextTyping)o).Begin(),
                static (o, v) => ((TextTyping)o).Apply(v), 1f, duration)
            .SetTarget(text)
            .OnKill(typing.Release);
    }
}
