using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;
using Moonshell.Fx;

namespace Moonshell.Gallery;

/// <summary>
/// A still scene that shows what the desktop shaders do, laid out for 1280 × 720: a UI image in
/// colour beside the same image drawn grey, a lit cube turned to show three faces, and a bar far
/// down the ground that the rolling-world bend pulls down. Below, an image whose grey material turns
/// back to colour after the first frames, and one whose grey material sets no factor at all. The
/// rolled variant bends the world with the curved-world component on the camera, centred on a player at the origin.
/// </summary>
public static class ShaderCheckScene
{
    public const string Name = "shader-check";
    public const string RolledName = "shader-check-rolled";

    /// <summary>Rectangles in pixels from the top-left of a 1280 × 720 window; the canvas scales them with it.</summary>
    public static readonly Rect ColouredImageRect = new(60, 60, 200, 150);
    public static readonly Rect GreyImageRect = new(300, 60, 200, 150);
    public static readonly Rect FadedImageRect = new(60, 500, 200, 150);
    public static readonly Rect UnsetGreyImageRect = new(300, 500, 200, 150);
    public static readonly Color ImageColor = new(0.9f, 0.3f, 0.2f);

    /// <summary>The bend strength of the rolled variant, centred on the origin, along z only.</summary>
    public const float RollStrength = 0.01f;

    public static readonly Vector3 CubePosition = new(2.5f, 0.5f, 0);
    public static readonly Vector3 BarPosition = new(0, -1.5f, 20);
    public static readonly Color BarColor = new(0.2f, 0.95f, 0.3f);

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(rolled: false));
        SceneManager.Register(RolledName, _ => Build(rolled: true));
    }

    private static void Build(bool rolled)
    {
        Shader.SetGlobalFloat("_RollStrength", 0);
        var cam = new Node("Main Camera").AddComponent<Camera>();
        if (rolled)
        {
            var curly = cam.Node.AddComponent<CurlyScene>();
            curly._Open = true;
            curly.rollStrength = RollStrength;
            curly.rollType = RollType.OnlyZ;
            curly.centerObj = new Node("Player").Transform;
        }
        cam.IsMainCamera = true;
        cam.BackgroundColor = new Color(0.08f, 0.08f, 0.1f);
        cam.Transform.Position = new Vector3(0, 0, -10);

        var cube = new Node("Lit Cube");
        cube.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        cube.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Lit)) { Color = new Color(0.9f, 0.9f, 0.9f) };
        cube.Transform.Position = CubePosition;
        cube.Transform.EulerAngles = new Vector3(30, 40, 0);
        cube.Transform.LocalScale = new Vector3(2, 2, 2);

        var bar = new Node("Far Bar");
        bar.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        bar.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Unlit)) { Color = BarColor };
        bar.Transform.Position = BarPosition;
        bar.Transform.LocalScale = new Vector3(8, 0.6f, 0.6f);

        var canvas = new Node("Shader Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // Scaled like the 3D view, so captions stay beside their exhibits at every window size.
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        var coloured = UiBuilder.Place<Image>(canvas.Transform, "Coloured", ColouredImageRect);
        coloured.color = ImageColor;
        var grey = UiBuilder.Place<Image>(canvas.Transform, "Grey", GreyImageRect);
        grey.color = ImageColor;
        var greyMaterial = new Material(Shader.Find(Shader.GreyUi));
        greyMaterial.SetFloat("_GreyFactor", 1);
        grey.material = greyMaterial;

        var faded = UiBuilder.Place<Image>(canvas.Transform, "Faded", FadedImageRect);
        faded.color = ImageColor;
        faded.material = new Material(Shader.Find(Shader.GreyUi));
        faded.Node.AddComponent<GreyFader>().Material = faded.material;
        var unset = UiBuilder.Place<Image>(canvas.Transform, "Unset Grey", UnsetGreyImageRect);
        unset.color = ImageColor;
        unset.material = new Material(Shader.Find(Shader.GreyUi));

        var title = UiBuilder.Place<Text>(canvas.Transform, "Title", new Rect(600, 24, 640, 40));
        title.text = rolled ? "Shader check, world rolled" : "Shader check";
        title.fontSize = 28;
        title.color = Color.White;
        Caption(canvas.Transform, "Plain UI image", ColouredImageRect);
        Caption(canvas.Transform, "Grey material, factor 1", GreyImageRect);
        Caption(canvas.Transform, "Grey at first, colour from frame 3", FadedImageRect);
        Caption(canvas.Transform, "Grey material, no factor set", UnsetGreyImageRect);
        UiGalleryScene.Caption(canvas.Transform, "Lit cube: each face its own shade", 700, 160);
        UiGalleryScene.Caption(canvas.Transform, rolled ? "Far bar, pulled down by the rolled world" : "Far bar: rolling the world pulls it down", 540, 520);
    }

    /// <summary>Grey for the first frames, in colour after: the change must reach the screen.</summary>
    private sealed class GreyFader : Behaviour
    {
        public Material? Material;

        protected override void Update() => Material?.SetFloat("_GreyFactor", Time.FrameCount < 3 ? 1 : 0);
    }

    private static void Caption(Transform parent, string text, Rect exhibit) => UiGalleryScene.Caption(parent, text, exhibit.X, exhibit.Y - 24);
}
