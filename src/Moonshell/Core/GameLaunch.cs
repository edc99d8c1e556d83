using System.Collections;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Tweening;
using Moonshell.Engine.Ui;
using Moonshell.Res;

namespace Moonshell.Core;

/// <summary>
/// The boot component of the launch scene: shows the splash (or, for the channel that asks for it, the
/// opening video), reads the channel, and after a one-second fade of the splash starts the game in a
/// fixed order — node registry, hub and version data, every manager's launch step, the scripts.
/// </summary>
public sealed class GameLaunch : Behaviour
{
    /// <summary>The channel word that plays the opening video first.</summary>
    public const string VideoChannelWord = "mavomove";

    public const float FadeSeconds = 1f;

    public const string VersionFailedText = "版本文件无法使用, 游戏无法启动\nThe version data could not be read; the game cannot start.";

    public const string ScriptsFailedText = "游戏脚本无法启动, 内容可能已损坏\nThe game's scripts could not start; the installed content may be damaged.";

    /// <summary>Boot progress: 1 created, 2 splash and channel read, 3 game start launched.</summary>
    public int videoPlayTag = 1;

    public RawImage? mDefaultBG { get; private set; }

    public VideoPlayer? mDefaultVideo { get; private set; }

    /// <summary>A text on the launch canvas that tells the player why the boot stopped; optional.</summary>
    public Text? mStatusText { get; private set; }

    /// <summary>
    /// The social SDK's start-up call (no callbacks). The desktop has no social SDK, so there is nothing to
    /// call; a platform build that has one sets it before the launch scene loads.
    /// </summary>
    public static Action? InitSocialSdk { get; set; }

    /// <summary>
    /// The channel text of this run in place of the installed channel file's (the command line's --channel), so
    /// a channel's behaviour (the opening video of "mavomove") can be seen without changing the installed content.
    /// </summary>
    public static string? ChannelOverride { get; set; }

    /// <summary>Makes <see cref="ChannelOverride"/> <paramref name="channel"/> until the result is disposed.</summary>
    public static IDisposable OverrideChannel(string? channel) => SettingOverride.Apply(channel, () => ChannelOverride, value => ChannelOverride = value);

    /// <summary>The address of the splash picture in the installed content.</summary>
    internal static string SplashUrl => pathtool.combine([pathtool.reqabpackpath, zxconfig.logopath]);

    /// <summary>Raised as each step of the game start begins (its name), for progress displays and diagnostics.</summary>
    public static event Action<string>? StepStarted;

    protected override void Awake()
    {
        mDefaultBG = Node.GetComponentInChildren<RawImage>(includeInactive: true);
        mDefaultVideo = Node.GetComponentInChildren<VideoPlayer>(includeInactive: true);
        mStatusText = Node.GetComponentInChildren<Text>(includeInactive: true);
        InitSocialSdk?.Invoke();
    }

    protected override void Start()
    {
        // Until the splash is read, and again from the end of the fade to the scripts' entry, each frame only waits
        // for a read asked for in the frame before: those frames run back to back. The fade and the video keep the pace.
        Time.Unpaced = true;
        StartRoutine(Splash());
    }

    protected override void OnDestroy() => Time.Unpaced = false;

    private IEnumerator Splash()
    {
        var pictureUrl = SplashUrl;
        // Read while the window opened, unless its file has changed since.
        Texture2D? prefetched = null;
        if (SplashPrefetch.Take(pictureUrl) is { } early)
        {
            var waited = false;
            for (; !early.IsDone; waited = true)
                yield return null;
            prefetched = early.TakePicture();
            // A read takes a frame, however early it was done.
            if (prefetched is not null && !waited)
                yield return null;
        }
        if (prefetched is not null)
        {
            if (IsAlive(mDefaultBG)) mDefaultBG!.texture = prefetched;
        }
        else
        {
            using var picture = EngineWebRequest.GetTexture(pictureUrl).Send();
            yield return picture;
            if (picture.Error is null && picture.Texture is { } texture && IsAlive(mDefaultBG))
                mDefaultBG!.texture = texture;
            else
            {
                // Without its picture the splash would fade in as a blank white sheet over everything.
                zxlogger.logwarning($"启动图无法加载 (the splash picture could not be loaded): {pictureUrl}: {picture.Error ?? "not a picture"}");
                if (IsAlive(mDefaultBG)) mDefaultBG!.Enabled = false;
            }
        }

        zxconfig.channelstr = "";
        using (var channel = EngineWebRequest.GetText(pathtool.combine([pathtool.reqabpackpath, zxconfig.channelpath])).Send())
        {
            yield return channel;
            if (channel.Error is null)
                zxconfig.channelstr = channel.Text;
        }

        if (ChannelOverride is not null) zxconfig.channelstr = ChannelOverride;

        if (zxconfig.channelstr.Contains(VideoChannelWord, StringComparison.Ordinal) && IsAlive(mDefaultVideo))
        {
            // Shown only once it plays: a video that cannot play would flash its empty picture for a frame.
            mDefaultVideo!.Play();
            if (mDefaultVideo.IsPlaying)
            {
                mDefaultVideo.Node.SetActive(true);
                Time.Unpaced = false;
                Log.Info("launch: the opening video plays");
            }
        }
        videoPlayTag = 2;
    }

    protected override void Update()
    {
        if (videoPlayTag != 2 || (IsAlive(mDefaultVideo) && mDefaultVideo!.IsPlaying)) return;
        videoPlayTag = 3;
        Time.Unpaced = false;
        if (IsAlive(mDefaultVideo)) mDefaultVideo!.Node.SetActive(false);
        StepStarted?.Invoke("fade");
        // The fade is a second of frames with little to do; the steps after it find their code warm.
        BootWarmup.Start();
        if (!IsAlive(mDefaultBG))
        {
            StartRoutine(StartGame());
            return;
        }
        // Targeted at the splash, so a reload that destroys it mid-fade also ends the tween and its start.
        TweenEngine.To(mDefaultBG!, static g => ((Graphic)g).color.A, static (g, a) => SetAlpha((Graphic)g, a), 1f, FadeSeconds)
            .OnComplete(() => StartRoutine(StartGame()));
    }

    private static void SetAlpha(Graphic graphic, float alpha)
    {
        var c = graphic.color;
        graphic.color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>The ordered game start. No step has a time-out; one that never ends holds the boot there.</summary>
    public IEnumerator StartGame()
    {
        Time.Unpaced = true;
        yield return PrepareGame();
        var hub = GameCenter.mIns;
        if (!hub.m_HotUpdateMgr.bVersionLoaded)
        {
            // The reader has logged why; the player is told the game cannot go on.
            Time.Unpaced = false;
            ShowStatus(VersionFailedText);
            yield break;
        }

        StepStarted?.Invoke("scripts");
        yield return hub.m_LuaMgr.StartLua(() => ShowStatus(ScriptsFailedText));
        // From the entry on the frames are the game's, at its pace.
        Time.Unpaced = false;
    }

    /// <summary>
    /// The game start up to the scripts: node registry reset, hub and version data, every manager's launch
    /// step. Stops after the version read when the version data could not be read
    /// (<see cref="Moonshell.Net.Updates.HotUpdateManager.bVersionLoaded"/> tells).
    /// </summary>
    public static IEnumerator PrepareGame()
    {
        StepStarted?.Invoke("registry");
        GameNode.Launch();

        StepStarted?.Invoke("version");
        var hub = GameCenter.mIns;
        yield return hub.m_HotUpdateMgr.LoadVersionData();
        if (!hub.m_HotUpdateMgr.bVersionLoaded) yield break;

        StepStarted?.Invoke("launch");
        yield return hub.LaunchObjects();
    }

    private void ShowStatus(string text)
    {
        if (!IsAlive(mStatusText)) return;
        mStatusText!.text = text;
        mStatusText.Node.SetActive(true);
    }
}
