using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Fitting;

/// <summary>A canvas scaler whose reference resolution is the design canvas adapted to the screen.</summary>
public class CanvasScalerEx : CanvasScaler, IScreenFitter
{
    public void RefreshFit() => referenceResolution = new Vector2(zxconfig.adaptwidth, zxconfig.adaptheight);

    protected override void Awake()
    {
        ScreenFitters.EnsureRegistered();
        RefreshFit();
    }

    protected override void OnEnable() => RefreshFit();
}
