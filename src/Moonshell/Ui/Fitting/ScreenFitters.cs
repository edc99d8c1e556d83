using Moonshell.Core;

namespace Moonshell.Ui.Fitting;

/// <summary>Tells the screen adaptation which UI fitters to refresh, in their order: canvas scalers, usable area, full canvas.</summary>
public static class ScreenFitters
{
    private static readonly Type[] Kinds = [typeof(CanvasScalerEx), typeof(AdaptUI), typeof(AdaptIgnore)];

    /// <summary>Registers the UI fitter kinds once; fitters call it as they wake, so a cleared list fills again.</summary>
    public static void EnsureRegistered()
    {
        var kinds = ScreenAdaptation.FitterKinds;
        if (kinds.Contains(Kinds[0]) && kinds.Contains(Kinds[1]) && kinds.Contains(Kinds[2])) return;
        foreach (var kind in Kinds) kinds.Remove(kind);
        kinds.AddRange(Kinds);
    }
}
