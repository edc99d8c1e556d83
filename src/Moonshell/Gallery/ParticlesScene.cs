/*
 * Builds a still view of three particle emitters, a moving trail and a fixed line. Emitter creates
 * each system on an inactive node with common defaults; the builder then overrides what differs
 * and activates all three together, so no system awakes half configured. After that only Orbit
 * runs code of this scene each frame, moving the comet so that its trail has a path to follow.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Gallery;

/// <summary>
/// The emitter shapes side by side, each captioned: a cone fountain under gravity, rising bubbles from a box and
/// sparks bursting from a sphere; below them a comet drawing a trail and a line through fixed points.
/// </summary>
public static class ParticlesScene
{
    public const string Name = "particles";

    public static readonly Vector3 ConePlace = new(-5, -1.5f, 0);
    public static readonly Vector3 BoxPlace = new(0, -1.5f, 0);
    public static readonly Vector3 SpherePlace = new(5, 1, 0);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.BackgroundColor = new Color(0.06f, 0.07f, 0.1f);
        cam.Transform.Position = new Vector3(0, 1, -14);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));

        var fountain = Emitter("Cone", ConePlace, ParticleShapeType.Cone, new Color(1f, 0.6f, 0.2f), new Color(1f, 0.15f, 0.05f));
        fountain.Shape.Angle = 15;
        fountain.Shape.Radius = 0.2f;
        fountain.StartSpeed = new ParticleRange(6, 8);
        fountain.GravityModifier = 0.6f;
        // A quarter turn of −90° about x takes the node's +z axis to straight up, so the cone
        // opens upwards.
        fountain.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

        var bubbles = Emitter("Box", BoxPlace, ParticleShapeType.Box, new Color(0.4f, 0.8f, 1f), new Color(0.2f, 0.4f, 1f));
        // After the same turn the thin z side is vertical, so bubbles start from a flat slab 3 by
        // 3 wide and 0.2 high.
        bubbles.Shape.BoxSize = new Vector3(3, 3, 0.2f);
        bubbles.StartSpeed = new ParticleRange(1, 2);
        bubbles.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

        var sparks = Emitter("Sphere", SpherePlace, ParticleShapeType.Sphere, new Color(1f, 0.95f, 0.5f), new Color(1f, 0.5f, 0.1f));
        sparks.Shape.Radius = 0.3f;
        sparks.StartSpeed = new ParticleRange(2, 3);
        sparks.StartLifetime = new ParticleRange(0.8f, 1.2f);
        sparks.EmissionRateOverTime = 60;
        // One second per cycle with a burst at time 0 gives the burst a second that the caption
        // promises, on top of the steady 60. Changing the duration changes that rhythm.
        sparks.Duration = 1;
        sparks.Bursts.Add(new ParticleBurst(0, 80));
        // Awake only now, so that each warms up with its own settings.
        foreach (var ps in new[] { fountain, bubbles, sparks }) ps.Node.SetActive(true);

        var comet = new Node("Comet");
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.StartWidth = 0.3f;
        trail.StartColor = new Color(0.6f, 1f, 0.6f);
        trail.EndColor = new Color(0.2f, 0.6f, 1f, 0);
        comet.AddComponent<Orbit>().Centre = new Vector3(0, -3.2f, 0);

        var line = new Node("Line").AddComponent<LineRenderer>();
        line.StartColor = new Color(1f, 0.4f, 0.8f);
        line.EndColor = new Color(0.5f, 0.3f, 1f);
        line.StartWidth = line.EndWidth = 0.08f;
        // The count comes first, since it makes room for the indices set next.
        line.PositionCount = 5;
        // Points lie at x = −7, −3.5, 0, 3.5 and 7, with y alternating between 3.6 and 4.2 to form
        // a zigzag.
        for (var i = 0; i < 5; i++) line.SetPosition(i, new Vector3(-7 + i * 3.5f, 3.6f + (i % 2) * 0.6f, 0));

        var canvas = UiGalleryScene.CreateCanvas("Particles Canvas");
        var title = UiBuilder.Place<Text>(canvas, "Title", new Rect(40, 20, 900, 44));
        title.text = "Particle systems";
        title.fontSize = 32;
        title.color = Color.White;
        UiGalleryScene.Caption(canvas, "Cone: a fountain under gravity", 300, 640);
        UiGalleryScene.Caption(canvas, "Box: bubbles rising", 560, 640);
        UiGalleryScene.Caption(canvas, "Sphere: sparks, a burst a second", 780, 640);
        UiGalleryScene.Caption(canvas, "A trail behind a comet, and a line through five points", 40, 66);
    }

    /// <summary>A system asleep until its caller has set it up.</summary>
    private static ParticleSystem Emitter(string name, Vector3 place, ParticleShapeType shape, Color birth, Color death)
    {
        var node = new Node(name);
        // Has to precede AddComponent: on an active node the system would awake at once, and
        // prewarm with default settings.
        node.SetActive(false);
        node.Transform.Position = place;
        var ps = node.AddComponent<ParticleSystem>();
        ps.Shape.Type = shape;
        ps.Prewarm = true;
        ps.Duration = 2;
        ps.EmissionRateOverTime = 60;
        ps.StartLifetime = new ParticleRange(1.5f, 2f);
        ps.StartSize = new ParticleRange(0.25f, 0.4f);
        ps.SizeAtDeath = 0.3f;
        ps.ColorOverLifetime = new Gradient
        {
            ColorKeys = [new GradientColorKey(birth, 0), new GradientColorKey(death, 1)],
            AlphaKeys = [new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.6f), new GradientAlphaKey(0, 1)],
        };
        return ps;
    }

    /// <summary>Circles its node around a centre over game time.</summary>
    public sealed class Orbit : Behaviour
    {
        public Vector3 Centre;
        public float Radius = 3;

        protected override void Update()
        {
            // Two radians a second make a lap last π seconds, about 3.1. The trail's 1.2 s
            // therefore covers a little over a third of the path.
            var a = Time.GameTime * 2;
            // A flattened ellipse rather than a circle: with Radius 3 it reaches 6 to either side,
            // but only 0.6 in height and 0.5 in depth.
            Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius * 2, MathF.Sin(a) * 0.6f, MathF.Sin(a) * 0.5f);
        }
    }
}
