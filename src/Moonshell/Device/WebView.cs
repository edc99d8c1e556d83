using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Device;

/// <summary>
/// A web page shown over the game in the frame of a rect transform. A desktop has no embedded browser: a page
/// the view shows opens in the system browser instead, once per load, when the view is shown and enabled.
/// </summary>
public sealed class WebView : Behaviour
{
    private bool _pending;

    /// <summary>Whether the device's back button closes the view.</summary>
    public bool BackButtonCloses = true;

    /// <summary>Seconds the view takes to appear or go.</summary>
    public float TransitionTime = 0.4f;

    public bool Fades = true;

    /// <summary>Whether the view slides in from an edge of the screen.</summary>
    public bool SlidesIn = true;

    /// <summary>The rect transform whose frame the view follows.</summary>
    public RectTransform? Frame;

    public string Url { get; private set; } = "";

    public bool Shown { get; private set; }

    /// <summary>Loads <paramref name="url"/> and shows it at once.</summary>
    public void Load(string? url)
    {
        Url = url ?? "";
        Shown = true;
        _pending = true;
        OpenWhenVisible();
    }

    protected override void OnEnable() => OpenWhenVisible();

    private void OpenWhenVisible()
    {
        if (!_pending || !Shown || !IsActiveAndEnabled) return;
        _pending = false;
        if (!Services.Browser.Open(Url)) Log.Warning($"The web view cannot show \"{Url}\": only http and https pages open.");
    }
}
