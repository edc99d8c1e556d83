using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Core;

/// <summary>
/// The launch scene "launchpackage": the event system, the launch canvas (splash picture, opening video,
/// a status line and the boot component) and the canvas the scripts open their windows on.
/// </summary>
public static class LaunchScene
{
    public const string CanvasName = "LaunchCanvas";
    public const string SplashName = "DefaultBG";
    public const string VideoName = "DefaultVideo";
    public const string StatusName = "LaunchStatus";

    /// <summary>The opening video beside the splash in the installed content.</summary>
    public const string OpeningVideo = "opening.mp4";

    /// <summary>The screen-space canvas for the scripts' windows, drawn over the splash.</summary>
    public const string UiRootName = "UIRoot";

    public static void Register() => SceneManager.Register(zxconfig.launchscene, Build);

    /// <summary>
    /// Starts reading in the background what the scene's first frames need (the splash picture, the status line's
    /// font), so that a boot about to begin finds them ready; a window opening takes long enough. Only a start that
    /// opens this scene asks for it, so the editor and the gallery read nothing for it.
    /// </summary>
    public static void Prefetch()
    {
        SplashPrefetch.Start(GameLaunch.SplashUrl);
        Task.Run(static () => FontRegistry.Preload(FontRegistry.DefaultFontName));
    }

    public static void Build(Scene scene)
    {
        new Node("EventSystem").AddComponent<EventSystem>();

        var design = new Vector2(zxconfig.designwidth, zxconfig.designheight);
        var launch = UiBuilder.ScreenCanvas(CanvasName, design, sortingOrder: 0);
        var splash = UiBuilder.Stretch<RawImage>(launch.Transform, SplashName);
        // The fade brings the splash in from nothing.
        splash.color = new Color(1f, 1f, 1f, 0f);
        splash.raycastTarget = false;

        // Over the splash, showing the video's frames; woken only for the channel that plays it.
        var video = UiBuilder.Stretch<RawImage>(launch.Transform, VideoName);
        video.raycastTarget = false;
        video.Node.AddComponent<VideoPlayer>().Url = Moonshell.Res.pathtool.combine([Moonshell.Res.pathtool.reqabpackpath, OpeningVideo]);
        video.Node.SetActive(false);

        // Along the bottom, clear of the splash picture's middle.
        var status = UiBuilder.Stretch<Text>(launch.Transform, StatusName);
        ((RectTransform)status.Transform).SetGeometry(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 140));
        ((RectTransform)status.Transform).anchoredPosition = new Vector2(0, 40);
        status.fontSize = 28;
        status.alignment = TextAnchor.MiddleCenter;
        status.color = Color.White;
        status.raycastTarget = false;
        status.Node.SetActive(false);

        // Last, so that it finds the picture and the video among its descendants when it is created.
        launch.AddComponent<GameLaunch>();

        UiBuilder.ScreenCanvas(UiRootName, design, sortingOrder: 10);
    }
}
