/*
 * Builds one view that exercises projectors, a rendered shadow, instanced characters and
 * post-processing together. Both registered names share one builder and differ only in whether
 * post-processing starts enabled. Block makes the plain boxes, and BuildCrowd fills the background
 * through the script functions, which address nodes by id. Afterwards small behaviours keep things
 * moving: Spin turns the cross, Strike and Dissolver restart effects on some characters, and
 * PostKeys, placed on the camera, switches the effects and keeps the title in step.
 */
using System.Numerics;
using Moonshell.Api.Components;
using Moonshell.Api.HostServices;
using Moonshell.Core;
using Moonshell.Device;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Gallery;

/// <summary>
/// The renderer's effects side by side, each captioned: blob shadows of three hovering crates thrown by projectors
/// (left), the projected silhouette shadow of a turning cross (`ushadow`, centre), a glowing panel (right), 200
/// instanced characters from baked frames behind them (running, idling, striking, some dissolving), and the camera's
/// post-processing — bloom, vignette and colour grading — switched by keys. "render-plain" opens with post-processing off.
/// </summary>
public static class RenderScene
{
    public const string Name = "render";
    public const string PlainName = "render-plain";

    /// <summary>Layer of the things that cast (crates, the cross); projectors leave it alone.</summary>
    public const int CasterLayer = 9;

    /// <summary>
    /// Row and column combine into the index that picks each character's clip, speed and extras, so
    /// changing Columns also changes how these are spread.
    /// </summary>
    public const int Rows = 10, Columns = 20;

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(post: true));
        SceneManager.Register(PlainName, _ => Build(post: false));
    }

    private static void Build(bool post)
    {
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.BackgroundColor = new Color(0.1f, 0.12f, 0.16f);
        cam.Transform.Position = new Vector3(0, 8, -13);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 3));

        var cube = Mesh.Cube();
        Block(cube, "Ground", new Vector3(0, -0.1f, 4), new Vector3(34, 0.2f, 26), new Color(0.72f, 0.72f, 0.68f), 0);

        // Blob shadows: a projector under each crate, looking straight down from just below it.
        for (var i = 0; i < 3; i++)
        {
            // The crates stand at x = −9, −6.6 and −4.2 and hover at heights 1.6, 2.1 and 2.6.
            var crate = Block(cube, "Crate" + i, new Vector3(-9 + i * 2.4f, 1.6f + i * 0.5f, -1), new Vector3(1, 1, 1), new Color(0.85f, 0.55f, 0.3f), CasterLayer);
            var blob = new Node("Blob" + i);
            blob.Transform.SetParent(crate.Node.Transform, false);
            // A quarter turn about x points +z straight down. It is set as world rotation, after
            // parenting.
            blob.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var projector = blob.AddComponent<Projector>();
            projector.Orthographic = true;
            projector.OrthographicSize = 0.9f;
            projector.FarClipPlane = 10;
            zprojector.seteffectlayers(GameNode.CheckId(blob), null, 1);
        }

        // The projected shadow of a turning cross, drawn while the camera sees the cross.
        var cross = new Node("Cross");
        cross.Transform.Position = new Vector3(0, 2.2f, -1);
        cross.AddComponent<Spin>();
        // Parenting without keeping the world pose makes the bar's zero position relative to the
        // cross, so it sits at the cross's height of 2.2 and turns with it.
        Block(cube, "Cross Bar", Vector3.Zero, new Vector3(3, 0.35f, 0.35f), new Color(0.3f, 0.75f, 0.45f), CasterLayer).Transform.SetParent(cross.Transform, false);
        Block(cube, "Cross Post", Vector3.Zero, new Vector3(0.35f, 0.35f, 3), new Color(0.3f, 0.75f, 0.45f), CasterLayer).Transform.SetParent(cross.Transform, false);
        var sun = new Node("Shadow");
        sun.Transform.Position = new Vector3(0, 9, -1);
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var shadow = sun.AddComponent<Projector>();
        shadow.Orthographic = true;
        shadow.OrthographicSize = 2.2f;
        shadow.FarClipPlane = 20;
        // The same bit, 1 << 9 = 512, is used twice: here it keeps the shadow from falling on the
        // casters, and in the culling mask below it selects them as what the shadow shows.
        shadow.IgnoreLayers = 1 << CasterLayer;
        sun.AddComponent<ShadowSceneDrawer>();
        sun.AddComponent<ShadowTextureRenderer>().Cameras.Add(cam);
        var sunId = GameNode.CheckId(sun);
        ushadow.SetSceneCullingMask(sunId, null, 1 << CasterLayer);
        ushadow.settarcamera(sunId, null, GameNode.CheckId(cam.Node));

        // A bright panel for the bloom to spread from.
        Block(cube, "Glow Panel", new Vector3(8, 1.8f, -1), new Vector3(2.2f, 2.2f, 0.1f), new Color(1, 1, 0.95f), 0, Shader.Unlit);

        BuildCrowd();

        // The layer is set in the initialiser, so the node already carries it when the volume is
        // added.
        var volume = new Node("Post Volume") { Layer = PostProcessManager.VolumeLayerIndex }.AddComponent<PostProcessVolume>();
        volume.Bloom = volume.Vignette = volume.ColorGrading = true;
        volume.VignetteIntensity = 0.75f;
        volume.BloomIntensity = 2.5f;
        volume.Saturation = 1.3f;
        volume.Contrast = 1.1f;
        postprocessmgr.doshow(GameNode.CheckId(cam.Node), null);
        // Switched off only after doshow has run, and the volume keeps its settings, so the P key
        // can bring the effects in later.
        if (!post) zcamera.setpostenable(GameNode.CheckId(cam.Node), null, false);

        var canvas = UiGalleryScene.CreateCanvas("Render Canvas");
        var title = UiBuilder.Place<Text>(canvas, "Title", new Rect(40, 14, 1200, 40));
        title.fontSize = 28;
        title.color = Color.White;
        UiGalleryScene.Caption(canvas, "Keys: P post-processing, B bloom, V vignette, G colour grading", 40, 54);
        UiGalleryScene.Caption(canvas, "Blob shadows (projectors)", 60, 600);
        UiGalleryScene.Caption(canvas, "Projected shadow (ushadow)", 520, 650);
        UiGalleryScene.Caption(canvas, "Bloom source", 1040, 600);
        UiGalleryScene.Caption(canvas, $"{Rows * Columns} instanced characters (uanimins): baked frames, one draw", 380, 100);
        // Sits on the camera's node because PostKeys looks for the PostProcessLayer on its own
        // node.
        var keys = cam.Node.AddComponent<PostKeys>();
        keys.Title = title;
        keys.Volume = volume;
        // Writes the first title by hand, once both fields are set; Update rewrites it only after
        // a key press.
        keys.Show();
    }

    /// <summary>
    /// Returns the renderer so that callers can reach the node and parent it. The mesh is shared,
    /// while each block gets a material of its own.
    /// </summary>
    private static MeshRenderer Block(Mesh cube, string name, Vector3 position, Vector3 size, Color colour, int layer, string shader = Shader.Lit)
    {
        var node = new Node(name) { Layer = layer };
        node.AddComponent<MeshFilter>().Mesh = cube;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Material = new Material(Shader.Find(shader)) { Color = colour };
        node.Transform.Position = position;
        node.Transform.LocalScale = size;
        return renderer;
    }

    /// <summary>The crowd, set up through the script API as a game would: a manager, then each character's clip and speed.</summary>
    private static void BuildCrowd()
    {
        var crowd = new Node("Crowd");
        // The manager is set up before any character is created beneath it.
        uanimins.initmgr(GameNode.CheckId(crowd), null);
        string[] clips = ["run", "idle", "attack", "run"];
        for (var row = 0; row < Rows; row++)
            for (var column = 0; column < Columns; column++)
            {
                var node = new Node($"Character {row},{column}");
                node.Transform.SetParent(crowd.Transform, false);
                // Columns span x = −9.5 to 9.5 and rows z = 5 to 14.9, behind the other exhibits
                // as the camera sees them.
                node.Transform.Position = new Vector3(-9.5f + column, 0, 5 + row * 1.1f);
                // Half a turn about y takes +z to −z, the side the camera is on.
                node.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                node.AddComponent<AnimationInstancing>();
                var id = GameNode.CheckId(node);
                var index = row * Columns + column;
                // With 20 columns, a multiple of 4, a column shares one clip: index 22 is column 2
                // of row 1, and 22 % 4 = 2 gives "attack", as in row 0.
                uanimins.playanimation(id, null, clips[index % clips.Length], 0);
                // Speeds run from 0.8 to 1.2 in steps of 0.1, so characters with the same clip do
                // not all move in step.
                uanimins.setspeed(id, null, 0.8f + index % 5 * 0.1f);
                // Remainder 2 is exactly the "attack" entry of clips, so keep the two together
                // when the list changes.
                if (index % 4 == 2) node.AddComponent<Strike>();
                // 17 and, below, 23 share no factor with 20, so tinted and dissolving characters
                // are scattered instead of lining up in columns.
                if (index % 17 == 5) uanimins.setshaderpropetys_vec4(id, null, "_Color", 1, 0.6f, 0.6f, 1);
                if (index % 23 == 7) node.AddComponent<Dissolver>();
            }
    }

    /// <summary>Turns the cross so that its shadow turns with it.</summary>
    public sealed class Spin : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            // At 0.6 radians a second a full turn takes about 10.5 s, whatever the frame rate.
            _angle += Time.DeltaTime * 0.6f;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
        }
    }

    /// <summary>Strikes again with a short fade every two seconds.</summary>
    public sealed class Strike : Behaviour
    {
        private float _wait = 2;

        protected override void Update()
        {
            if ((_wait -= Time.DeltaTime) > 0) return;
            // Adding the period instead of resetting it carries the overshoot over: a wait of
            // −0.02 becomes 1.98, so strikes keep to a two-second beat.
            _wait += 2;
            uanimins.playanimation(GameNode.CheckId(Node), null, "attack", 0.15f);
        }
    }

    /// <summary>Dissolves over two seconds, every five, and comes back whole.</summary>
    public sealed class Dissolver : Behaviour
    {
        /// <summary>
        /// Shorter than the period, so the first dissolve comes after 1 s and the next at about 6 s
        /// and 11 s.
        /// </summary>
        private float _wait = 1;

        protected override void Update()
        {
            if ((_wait -= Time.DeltaTime) > 0) return;
            _wait += 5;
            uanimins.setdissolve(GameNode.CheckId(Node), null, 2, 1);
        }
    }

    /// <summary>The post-processing keys, with the title naming what is on.</summary>
    public sealed class PostKeys : Behaviour
    {
        public Text? Title;
        public PostProcessVolume? Volume;

        public void Show()
        {
            if (Title is null || Volume is null) return;
            // A camera without the layer counts as off.
            var on = GetComponent<PostProcessLayer>()?.Enabled == true;
            static string Word(bool b) => b ? "on" : "off";
            Title.text = $"Rendering — post-processing {Word(on)}: bloom {Word(Volume.Bloom)}, vignette {Word(Volume.Vignette)}, grading {Word(Volume.ColorGrading)}";
        }

        protected override void Update()
        {
            if (Volume is null) return;
            var changed = true;
            // Comparing with true makes a missing layer count as off, so P then asks for enabling.
            // The else-if chain handles one key a frame, with P first.
            if (Input.GetKeyDown(KeyCode.P)) zcamera.setpostenable(GameNode.CheckId(Node), null, GetComponent<PostProcessLayer>()?.Enabled != true);
            else if (Input.GetKeyDown(KeyCode.B)) Volume.Bloom = !Volume.Bloom;
            else if (Input.GetKeyDown(KeyCode.V)) Volume.Vignette = !Volume.Vignette;
            else if (Input.GetKeyDown(KeyCode.G)) Volume.ColorGrading = !Volume.ColorGrading;
            else changed = false;
            // Runs after the switch, so the title reads the new state.
            if (changed) Show();
        }
    }
}
