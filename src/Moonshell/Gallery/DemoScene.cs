/*
 * Builds a row of five cubes that stay in motion without any input or content package. The builder
 * gives each cube its own colour, spin speed and bob phase, and the Spinner on each node then does
 * all the movement, reading those values every frame.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Gallery;

/// <summary>A small scene that moves and draws a few nodes, so an empty build still shows life.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.BackgroundColor = new Color(0.08f, 0.1f, 0.16f);
        cam.Transform.Position = new Vector3(0, 2, -8);
        cam.Transform.LookAt(Vector3.Zero);

        Color[] colours = [new(0.95f, 0.45f, 0.2f), new(0.3f, 0.75f, 0.95f), new(0.55f, 0.9f, 0.4f), new(0.9f, 0.8f, 0.3f), new(0.8f, 0.4f, 0.9f)];
        // One mesh serves all the cubes; each gets its own material because the colours differ.
        var cube = Mesh.Cube();
        for (var i = 0; i < colours.Length; i++)
        {
            var node = new Node("Cube" + i);
            node.AddComponent<MeshFilter>().Mesh = cube;
            node.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Lit)) { Color = colours[i] };
            // Centres the row on the origin: x runs −4, −2, 0, 2, 4.
            node.Transform.Position = new Vector3((i - 2) * 2f, 0, 0);
            var spin = node.AddComponent<Spinner>();
            spin.DegreesPerSecond = new Vector3(20 + i * 15, 45 + i * 10, 0);
            spin.BobPhase = i * 0.9f;
        }

        var canvas = UiGalleryScene.CreateCanvas("Demo Canvas");
        var title = UiBuilder.Place<Text>(canvas, "Title", new Rect(40, 20, 900, 44));
        title.text = "Moonshell demo";
        title.fontSize = 32;
        title.color = Color.White;
        UiGalleryScene.Caption(canvas, "Five lit cubes, each turning and bobbing at its own pace", 40, 66);
    }
}

/// <summary>Turns and bobs its node over game time.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 DegreesPerSecond = new(0, 90, 0);
    public float BobPhase;
    private Vector3 _home;

    /// <summary>
    /// Taken at Start, after the builder has placed the node. Update offsets from this fixed point,
    /// so the bobbing never adds up into drift.
    /// </summary>
    protected override void Start() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
        // Swings 0.6 up and down, once every π seconds; BobPhase shifts each cube along the wave.
        Transform.LocalPosition = _home + new Vector3(0, MathF.Sin(Time.GameTime * 2 + BobPhase) * 0.6f, 0);
    }
}
