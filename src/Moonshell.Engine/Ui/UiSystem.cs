using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>
/// The UI's part of the frame. Input stage: the current event system turns input into pointer
/// events. Layout stage: root canvases fit the screen, dirty layouts and graphics rebuild once,
/// and every canvas re-batches. Render stage: each canvas adds its draws, by sorting order.
/// </summary>
public static class UiSystem
{
    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<Canvas> s_sorted = new();
    private static bool s_installed;

    /// <summary>Canvases that draw apart (roots and nested canvases with their own sorting), in drawing order.</summary>
    public static IReadOnlyList<Canvas> SortedCanvases => s_sorted;

    internal static void EnsureInstalled()
    {
        if (s_installed) return;
        s_installed = true;
        EngineLoop.AddSystem(FrameStage.Input, 0, ProcessInput);
        EngineLoop.AddSystem(FrameStage.Layout, 100, UpdateCanvases);
        EngineLoop.AddSystem(FrameStage.Render, 100, Render);
        Camera.RenderingOnce += RenderThrough;
        EngineLoop.WorldReset += () =>
        {
            s_canvases.Clear();
            s_sorted.Clear();
            CanvasUpdateRegistry.Clear();
            BaseRaycaster.ResetAll();
            EventSystem.ResetAll();
            Text.ResetTracking();
            GraphicFades.Clear();
        };
    }

    internal static void Register(Canvas canvas)
    {
        EnsureInstalled();
        if (!s_canvases.Contains(canvas)) s_canvases.Add(canvas);
    }

    internal static void Unregister(Canvas canvas)
    {
        s_canvases.Remove(canvas);
        s_sorted.Remove(canvas);
    }

    private static void ProcessInput() => EventSystem.current?.ProcessFrame();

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
                if (Screen.Width > 0 && Screen.Height > 0) canvas.FitToScreen(Screen.Width, Screen.Height);
                canvas.RebuildIfScaleChanged();
            }
            if (canvas.isSortingRoot) s_sorted.Add(canvas);
        }
        GraphicFades.Advance();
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

    private static void Render()
    {
        foreach (var canvas in s_sorted)
            if (HasDraws(canvas)) Fill(RenderQueue.Rent(canvas.Node.Name), canvas);
    }

    // A camera rendered on its own request (a capture) also draws the canvases it renders.
    private static void RenderThrough(Camera camera, Func<string, DrawList> rent)
    {
        foreach (var canvas in s_sorted)
            if (HasDraws(canvas) && canvas.eventCamera == camera) Fill(rent(canvas.Node.Name), canvas);
    }

    private static bool HasDraws(Canvas canvas) => !canvas.IsDestroyed && canvas.Batcher.Commands.Count > 0;

    private static void Fill(DrawList list, Canvas canvas)
    {
        var camera = canvas.eventCamera;
        list.ViewProjection = camera?.ViewProjection
            ?? Matrix4x4.CreateOrthographicOffCenter(0, Screen.Width, 0, Screen.Height, -100000f, 100000f);
        list.Target = camera?.TargetTexture;
        list.DoubleSided = true;
        canvas.Batcher.CopyTo(list);
    }
}
