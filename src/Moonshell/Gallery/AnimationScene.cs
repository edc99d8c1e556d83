/*
 * Builds a scene that shows one imported figure under two kinds of animation control. Register
 * stores the builder under the scene's name; when it runs, it sets up camera, ground and canvas,
 * then opens the package and instantiates its template twice. The first copy gets a controller and
 * a TriggerKeys component, which turns keys into triggers and writes the state back to the label
 * and swatch; the buttons set the same triggers directly. The second copy loops a clip while
 * Stroll moves it. Without the package the scene ends at a caption saying so.
 */
using System.Globalization;
using System.Numerics;
using Moonshell.Engine.Animation;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;
using Moonshell.Net.Files;
using Moonshell.Res;

namespace Moonshell.Gallery;

/// <summary>
/// The sample game's walking figure, imported from glTF, twice: on the left driven by its animator controller
/// (idle, walk, wave; the number keys 1–3 or the buttons fire the triggers, and the label and swatch show the
/// state), on the right by the clip player, walking in a circle.
/// </summary>
public static class AnimationScene
{
    public const string Name = "animation";
    public const string Package = "walker";

    public static readonly Vector3 AnimatorPlace = new(-1.3f, 0, 0);
    public static readonly Vector3 CircleCentre = new(1.5f, 0, 1.2f);

    /// <summary>The swatch's colour for each state, so the state reads at a glance.</summary>
    public static readonly Dictionary<string, Color> StateColors = new()
    {
        ["idle"] = new Color(0.55f, 0.55f, 0.6f),
        ["walk"] = new Color(0.2f, 0.85f, 0.3f),
        ["wave"] = new Color(0.95f, 0.85f, 0.2f),
    };

    /// <summary>
    /// Ends at x = 76, just left of the state label that starts at x = 90.
    /// </summary>
    public static readonly Rect SwatchRect = new(40, 110, 36, 36);

    /// <summary>
    /// Shared by the buttons built in Build and the key check in TriggerKeys, so a new entry gets
    /// both. The trigger names have to match those the animator controller uses.
    /// </summary>
    public static readonly (string Trigger, string Label, KeyCode Key)[] Triggers =
        [("walk", "1 Walk", KeyCode.Alpha1), ("stop", "2 Stop", KeyCode.Alpha2), ("wave", "3 Wave", KeyCode.Alpha3)];

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.BackgroundColor = new Color(0.1f, 0.12f, 0.18f);
        cam.Transform.Position = new Vector3(0, 1.6f, -5.5f);
        cam.Transform.LookAt(new Vector3(0, 0.9f, 0.4f));

        var ground = new Node("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        ground.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Lit)) { Color = new Color(0.35f, 0.42f, 0.33f) };
        // For a unit cube scaled to 0.1 high, a centre at −0.05 puts the top face at y = 0, the
        // height at which both figures stand.
        ground.Transform.Position = new Vector3(0, -0.05f, 1);
        ground.Transform.LocalScale = new Vector3(9, 0.1f, 6);

        var canvas = UiGalleryScene.CreateCanvas("Animation Canvas");
        var title = UiBuilder.Place<Text>(canvas, "Title", new Rect(40, 20, 900, 44));
        title.text = "Animation: a glTF figure, skinned";
        title.fontSize = 32;
        title.color = Color.White;

        // Checked only after the camera and canvas exist, so that the message has somewhere to
        // appear.
        if (OpenPackage() is not { } package)
        {
            UiGalleryScene.Caption(canvas, $"The package \"{Package}\" is not installed: build the sample game's content.", 40, 70);
            return;
        }
        // The package must hold this template, with an Animator and a ClipPlayer on its root; the
        // null-forgiving marks here and below check nothing at run time.
        var template = package.LoadAsset<NodeTemplate>("walker")!;

        var driven = template.Instantiate();
        driven.Name = "Animated walker";
        driven.Transform.Position = AnimatorPlace;
        var animator = driven.GetComponent<Animator>()!;
        animator.RuntimeController = package.LoadAsset<AnimatorController>("walker");

        var stroller = template.Instantiate();
        stroller.Name = "Strolling walker";
        stroller.AddComponent<Stroll>().Centre = CircleCentre;
        // Looping is chosen before Play because Stroll never stops: a clip played once would leave
        // the figure gliding without steps.
        stroller.GetComponent<ClipPlayer>()!.WrapMode = Engine.Animation.WrapMode.Loop;
        stroller.GetComponent<ClipPlayer>()!.Play("walker@walk");

        UiGalleryScene.Caption(canvas, "Animator: keys 1–3 or the buttons fire walk, stop and wave", 40, 70);
        var swatch = UiBuilder.Place<Image>(canvas, "State Swatch", SwatchRect);
        var state = UiBuilder.Place<Text>(canvas, "State", new Rect(90, 108, 600, 40));
        state.fontSize = 22;
        state.horizontalOverflow = HorizontalWrapMode.Overflow;
        state.text = "State: idle";
        state.color = Color.White;
        UiGalleryScene.Caption(canvas, "Clip player: walk, looping, around a circle", 800, 70);

        var keys = driven.AddComponent<TriggerKeys>();
        keys.Animator = animator;
        keys.StateLabel = state;
        keys.Swatch = swatch;
        for (var i = 0; i < Triggers.Length; i++)
        {
            var (trigger, label, _) = Triggers[i];
            // Each button is 120 wide on a step of 130, so they start at x = 40, 170 and 300 with
            // gaps of 10.
            var button = UiBuilder.Place<Image>(canvas, label, new Rect(40 + i * 130, 160, 120, 40));
            button.color = new Color(0.25f, 0.35f, 0.6f);
            var text = UiBuilder.Place<Text>(button.Transform, "Label", new Rect(0, 0, 120, 40));
            text.text = label;
            text.fontSize = 18;
            text.alignment = TextAnchor.MiddleCenter;
            text.color = Color.White;
            // Keeps the label from catching the pointer, so that clicks reach the button's image
            // beneath it.
            text.raycastTarget = false;
            // The lambda captures the trigger declared inside the loop body, so each button keeps
            // its own.
            button.Node.AddComponent<Button>().onClick.AddListener(() => animator.SetTrigger(trigger));
        }
    }

    /// <summary>
    /// Answers null when the package has no path, its file is missing or OpenOrNull yields nothing;
    /// Build then shows its caption instead of the figures.
    /// </summary>
    private static Package? OpenPackage()
    {
        var name = zxsuffix.addassetbundle(Package)!;
        // Reuses a package that is already open before trying the file. The type is written with
        // its namespace because the constant Package hides its name in expressions here.
        if (Engine.Content.Package.FindOpen(name) is { } open) return open;
        return PackageFiles.FilePath(name) is { } path && File.Exists(path)
            ? PackageFiles.OpenOrNull(() => Engine.Content.Package.OpenFile(path, filetool.assetoffset))
            : null;
    }

    /// <summary>Fires the animator's triggers from the number keys and shows its state.</summary>
    public sealed class TriggerKeys : Behaviour
    {
        public Animator? Animator;
        public Text? StateLabel;
        public Image? Swatch;

        protected override void Update()
        {
            if (Animator is null) return;
            foreach (var (trigger, _, key) in Triggers)
                if (Input.GetKeyDown(key)) Animator.SetTrigger(trigger);
        }

        /// <summary>
        /// Reads the state after Update, which is where the keys set their triggers.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Animator is null) return;
            var now = Animator.GetCurrentAnimatorStateInfo(0);
            // During a transition the label names both ends, as in "State: idle (1.25) → walk".
            var next = Animator.IsInTransition(0) ? " → " + Animator.GetNextAnimatorStateInfo(0).Name : "";
            if (StateLabel is not null)
                StateLabel.text = string.Create(CultureInfo.InvariantCulture, $"State: {now.Name} ({now.NormalizedTime:F2}){next}");
            // Follows the current state, not the next one; a state without an entry leaves the
            // last colour in place.
            if (Swatch is not null && StateColors.TryGetValue(now.Name, out var colour)) Swatch.color = colour;
        }
    }

    /// <summary>Walks its node around a circle over game time, facing the way it goes.</summary>
    public sealed class Stroll : Behaviour
    {
        public Vector3 Centre;
        public float Radius = 1.1f;
        public float SecondsPerRound = 8;

        protected override void Update()
        {
            // The angle comes from total game time, not from added steps, so the path does not
            // drift with the frame rate. At 2 s of an 8 s round it is a quarter turn, which places
            // the figure at Centre + (0, 0, 1.1), heading towards −x. SecondsPerRound must not be
            // zero.
            var a = Time.GameTime / SecondsPerRound * MathF.Tau;
            Transform.Position = Centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Radius;
            // The figure faces -z; turned so that it faces along the circle's tangent (−sin a, 0, cos a).
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(MathF.Sin(a), -MathF.Cos(a)));
        }
    }
}
