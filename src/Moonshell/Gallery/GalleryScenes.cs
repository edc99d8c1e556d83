namespace Moonshell.Gallery;

/// <summary>Every gallery and demo scene, so the program makes them all known in one call.</summary>
public static class GalleryScenes
{
    public static void Register()
    {
        DemoScene.Register();
        WeatherScene.Register();
        ParticlesScene.Register();
        AnimationScene.Register();
        DeviceScene.Register();
        RenderScene.Register();
        UiGalleryScene.Register();
        ShaderCheckScene.Register();
        SystemWidgetsGallery.Register();
        TableViewDemoScene.Register();
    }
}
