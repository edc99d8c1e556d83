/*
 * Checks the Lua calls for canvases, canvas groups and canvas scalers on one interactive canvas
 * registered as "canvas". Scripts set values by node and optional child path, and the tests read
 * them from the components or, for input, from what a simulated click does. Several scripts end
 * with a call to a missing target, which must leave the earlier result as it was.
 */
using System.Numerics;
using Moonshell.Api.Components;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;
using Moonshell.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>zcanvas, zcanvasgroup and zcanvasscaler from Lua.</summary>
public sealed class CanvasApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly RectTransform _root = ApiFixture.InteractiveCanvas();
    private readonly Canvas _canvas;

    public CanvasApiTests()
    {
        _canvas = _root.Node.GetComponent<Canvas>()!;
        _api.Name(_root.Node, "canvas");
    }

    public void Dispose() => _api.Dispose();

    [Fact]
    public void Plane_distance_sorting_order_and_camera()
    {
        var camera = new Node("cam").AddComponent<Camera>();
        _api.Name(camera.Node, "cam");
        _api.Name(new Node("nocam"), "nocam");

        _api.Run("""
            zcanvas.setplanedistance(canvas, nil, 42.5)
            zcanvas.setsortingorder(canvas, nil, 7)
            zcanvas.seteventcamera(canvas, nil, cam)
            zcanvas.seteventcamera(canvas, nil, nocam)
            """);

        Assert.Equal(42.5f, _canvas.planeDistance);
        Assert.Equal(7, _canvas.sortingOrder);
        // The last call names a node without a Camera. It is ignored and does not clear the camera
        // set just before it.
        Assert.Same(camera, _canvas.worldCamera);
    }

    [Fact]
    public void A_group_is_added_once_and_fades_with_an_integer_alpha()
    {
        _api.Run("""
            zcanvasgroup.checkcomponent(canvas, nil)
            zcanvasgroup.checkcomponent(canvas, nil)
            zcanvasgroup.setalpha(canvas, nil, 51)
            zcanvasgroup.checkcomponent(canvas, 'nowhere')
            """);

        var group = Assert.Single(_root.Node.GetComponents<CanvasGroup>());
        // Alpha is passed as an integer on the same scale as colour channels, so 51 becomes 51
        // times ChannelFactor. The call with the path "nowhere" adds no group and raises no error.
        Assert.Equal(51 * UiScriptTools.ChannelFactor, group.alpha);
        Assert.Empty(_api.Lua.Errors);
    }

    [Fact]
    public void A_group_that_does_not_accept_input_stops_the_buttons_in_it()
    {
        var panel = ApiFixture.UiNode("panel", _root, 100, 100);
        // The image gives the button a graphic that the pointer can hit.
        panel.Node.AddComponent<Image>();
        var button = panel.Node.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _api.Run("""
            zcanvasgroup.checkcomponent(canvas, 'panel')
            zcanvasgroup.setinteractable(canvas, 'panel', false)
            """);

        _api.Click(Vector2.Zero);
        Assert.Equal(0, clicks);

        _api.Run("zcanvasgroup.setinteractable(canvas, 'panel', true)");
        // The same click at the same place now counts. This proves that the first one was stopped
        // by the group and did not simply miss the panel.
        _api.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_scaler_takes_its_reference_resolution_and_match()
    {
        var scaler = _root.Node.AddComponent<CanvasScaler>();

        _api.Run("""
            zcanvasscaler.setreferresolution(canvas, nil, 1920, 1080)
            zcanvasscaler.setmatchwidthorheight(canvas, nil, 1)
            zcanvasscaler.setmatchwidthorheight(canvas, 'nowhere', 0)
            """);

        // The match stays at 1 because the last call, with 0, goes to a path that does not exist.
        Assert.Equal(new Vector2(1920, 1080), scaler.referenceResolution);
        Assert.Equal(1f, scaler.matchWidthOrHeight);
    }
}
