using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// The UI's part of the frame: in the layout stage, root canvases fit the screen, dirty layouts
/// and graphics rebuild and every canvas re-batches; in the render stage the batches are drawn,
/// canvases ordered by sorting order.
/// </summary>
public static class UiSystem
{
    static readonly List<Canvas> s_canvases = new();
    static readonly List<Canvas> s_sorted = new();

    /// <summary>Canvases that draw apart (roots and nested canvases with their own sorting), in drawing order.</summary>
    public static IReadOnlyList<Canvas> SortedCanvases => s_sorted;

    internal static void Register(Canvas canvas)
    {
        if (!s_canvases.Contains(canvas)) s_canvases.Add(canvas);
    }

    internal static void Unregister(Canvas canvas)
    {
        s_canvases.Remove(canvas);
        s_sorted.Remove(canvas);
    }

    /// <summary>Runs the UI update now: screen fitting, rebuilds and batching.</summary>
    public static void UpdateCanvases()
    {
        s_sorted.Clear();
        foreach (var canvas in s_canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            if (canvas.isRootCanvas)
            {
                if (canvas.Node.GetComponent<CanvasScaler>() is { Enabled: true } scaler) scaler.Apply(canvas);
                canvas.FitToScreen(Screen.Width, Screen.Height);
            }
            if (canvas.isSortingRoot) s_sorted.Add(canvas);
        }
        CanvasUpdateRegistry.PerformUpdate();

        // Stable by sorting order: equal orders keep the order the canvases were enabled in.
        for (int i = 1; i < s_sorted.Count; i++)
        {
            var c = s_sorted[i];
            int j = i - 1;
            while (j >= 0 && s_sorted[j].effectiveSortingOrder > c.effectiveSortingOrder)
            {
                s_sorted[j + 1] = s_sorted[j];
                j--;
            }
            s_sorted[j + 1] = c;
        }
        for (int i = 0; i < s_sorted.Count; i++)
        {
            s_sorted[i].renderOrder = i;
            s_sorted[i].Batcher.Build(s_sorted[i]);
        }
    }
}
