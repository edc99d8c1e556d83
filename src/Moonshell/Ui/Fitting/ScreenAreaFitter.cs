using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Fitting;

/// <summary>Centres its panel and sizes it to an area of the adapted design canvas, at creation, on every enable and on every adaptation.</summary>
public abstract class ScreenAreaFitter : Behaviour, IScreenFitter
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private RectTransform? mRect;
    private bool bsetbase;

    /// <summary>The area's size in design units.</summary>
    protected abstract Vector2 AreaSize { get; }

    public void RefreshFit()
    {
        mRect ??= Transform as RectTransform ?? Node.AddComponent<RectTransform>();
        if (!bsetbase)
        {
            bsetbase = true;
            mRect.anchorMin = Centre;
            mRect.anchorMax = Centre;
            mRect.pivot = Centre;
        }
        mRect.sizeDelta = AreaSize;
    }

    protected override void Awake()
    {
        ScreenFitters.EnsureRegistered();
        RefreshFit();
    }

    protected override void OnEnable() => RefreshFit();
}
