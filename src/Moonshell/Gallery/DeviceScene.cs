using System.Numerics;
using Moonshell.Api.HostServices;
using Moonshell.Core;
using Moonshell.Device;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Gallery;

/// <summary>
/// The desktop forms of the device services, each captioned: the real camera riding a virtual camera's dolly past a
/// post (so the post slides across the view), the desktop SDK's device answer, the recorded vibration of a success
/// and the post-processing layer shown on the camera.
/// </summary>
public static class DeviceScene
{
    public const string Name = "device";

    /// <summary>Seconds the dolly takes to close about two thirds of its way.</summary>
    public const float DollyDamping = 4;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.BackgroundColor = new Color(0.06f, 0.07f, 0.1f);
        var brain = cam.Node.AddComponent<CameraBrain>();
        brain.BlendTime = 0;

        var path = new Node("Dolly Track").AddComponent<SmoothPath>();
        path.Waypoints.AddRange([new(-6, 0, -10), new(6, 0, -10)]);
        path.Refresh();
        var dolly = new Node("Dolly Camera").AddComponent<VirtualCamera>();
        dolly.Path = path;
        dolly.Damping = DollyDamping;
        dolly.TargetPathPosition = 1;

        var post = new Node("Post").AddComponent<LineRenderer>();
        post.StartColor = post.EndColor = new Color(1f, 0.3f, 0.9f);
        post.StartWidth = post.EndWidth = 0.4f;
        post.PositionCount = 2;
        post.SetPosition(0, new Vector3(0, -3, 0));
        post.SetPosition(1, new Vector3(0, 3, 0));

        GameCenter.mIns.m_PostProcessMgr.ShowComponent(cam.Node);
        var answer = GameCenter.mIns.m_SdkMgr.callSDK(DesktopSdk.DeviceInfo, "");
        vibratetool.dovibrate((int)HapticTypes.Success);
        var shaken = vibratetool.Last!;

        var canvas = UiGalleryScene.CreateCanvas("Device Canvas");
        var title = UiBuilder.Place<Text>(canvas, "Title", new Rect(40, 20, 900, 44));
        title.text = "Device services on the desktop";
        title.fontSize = 32;
        title.color = Color.White;
        UiGalleryScene.Caption(canvas, "The camera rides a virtual camera's dolly past the post", 40, 70);
        UiGalleryScene.Caption(canvas, "SDK device info: " + answer, 40, 600);
        UiGalleryScene.Caption(canvas, $"Vibration (success): {string.Join(",", shaken.Timings)} at {string.Join(",", shaken.Amplitudes)}", 40, 630);
        var layer = GameCenter.mIns.m_PostProcessMgr.mPostProcessCom;
        UiGalleryScene.Caption(canvas, $"Post-processing layer shown: {layer?.Enabled == true}, volume mask 0x{layer?.VolumeLayer:X}", 40, 660);
    }
}
