/*
 * Sets up demo scenes of a small village under a weather effect, with the state picked by scene
 * name and then changed from the keyboard. Each registered scene leads to Build, which makes the
 * camera, the village blocks, the weather tree, the captions and the looping rain sound, then
 * shows the chosen state. The weather tree is assembled while its root is inactive, with every
 * group holding its particle systems and their emission rates. After that, WeatherKeys passes a
 * state number to the WeatherManager on its own node and keeps the title and rain volume in step.
 * That number indexes StateNames and RainVolumes alike, so the two arrays must keep the same order
 * and length.
 */
using System.Numerics;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;
using Moonshell.Fx;

namespace Moonshell.Gallery;

/// <summary>
/// A small village under the sky with a weather root laid out as the game's "weatherroot" template is: two cloud
/// layers and the five effect groups. "weather" opens in heavy rain, "weather-0" … "weather-8" in that state;
/// the number keys switch states live. Rain patters louder the harder it falls.
/// </summary>
public static class WeatherScene
{
    public const string Name = "weather";
    /// <summary>
    /// An index into StateNames: 5 is "heavy rain".
    /// </summary>
    public const int FirstState = 5;

    /// <summary>
    /// The position is the state id. The length also sets how many numbered scenes are registered
    /// and how many keys are polled, so a new state needs a matching entry in RainVolumes.
    /// </summary>
    public static readonly string[] StateNames =
        ["clear", "clouds", "dusk", "overcast", "light rain", "heavy rain", "light snow", "heavy snow", "storm"];

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(FirstState));
        for (var id = 0; id < StateNames.Length; id++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each scene
            // would build with the final value, 9, which is past the end of StateNames.
            var state = id;
            SceneManager.Register($"{Name}-{id}", _ => Build(state));
        }
    }

    private static void Build(int state)
    {
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.BackgroundColor = new Color(0.52f, 0.68f, 0.86f);
        cam.Transform.Position = new Vector3(0, 2.5f, -12);
        cam.Transform.LookAt(new Vector3(0, 4, 0));
        BuildVillage();

        var weather = BuildWeatherRoot();
        weather._camera = cam;
        weather.SetCloudsHeight(9, 12);

        var canvas = UiGalleryScene.CreateCanvas("Weather Canvas");
        var title = UiBuilder.Place<Text>(canvas, "Title", new Rect(40, 20, 900, 44));
        title.fontSize = 32;
        title.color = Color.White;
        UiGalleryScene.Caption(canvas, "Keys 0–8 switch: 0 clear, 1 clouds, 2 dusk, 3 overcast, 4 light rain, 5 heavy rain, 6 light snow, 7 heavy snow, 8 storm", 40, 66);
        var rain = cam.Node.AddComponent<AudioSource>();
        rain.Clip = RainSound();
        rain.Loop = true;
        var keys = weather.Node.AddComponent<WeatherKeys>();
        keys.Title = title;
        keys.Rain = rain;
        // Comes after Title and Rain are assigned, because Show skips whichever is null and the
        // opening state would then have no title or volume.
        keys.Show(state);
    }

    private static void BuildVillage()
    {
        // One mesh serves every block; size comes from the node's scale and colour from a material
        // of its own.
        var cube = Mesh.Cube();
        void Block(string name, Vector3 position, Vector3 size, Color colour)
        {
            var node = new Node(name);
            node.AddComponent<MeshFilter>().Mesh = cube;
            node.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Lit)) { Color = colour };
            node.Transform.Position = position;
            node.Transform.LocalScale = size;
        }
        Block("Ground", new Vector3(0, -0.1f, 20), new Vector3(90, 0.2f, 90), new Color(0.36f, 0.5f, 0.3f));
        Block("Road", new Vector3(0, 0.01f, 10), new Vector3(3, 0.02f, 60), new Color(0.45f, 0.42f, 0.38f));
        Color[] walls = [new(0.85f, 0.75f, 0.6f), new(0.75f, 0.5f, 0.4f), new(0.8f, 0.8f, 0.75f), new(0.6f, 0.55f, 0.7f)];
        for (var i = 0; i < 8; i++)
        {
            // Even houses stand left of the road and odd ones right, in pairs 6 units apart. For i
            // = 5: side 1, z = -2 + 2 * 6 = 10 (i / 2 is integer division), height 2 + 2 = 4, so
            // the house is centred at (6, 2, 10). Half the height as y rests its base at 0, level
            // with the top of the ground.
            var side = i % 2 == 0 ? -1 : 1;
            var z = -2 + i / 2 * 6f;
            var height = 2 + i % 3;
            Block("House" + i, new Vector3(side * (4 + i % 3), height / 2f, z), new Vector3(3, height, 3), walls[i % walls.Length]);
        }
    }

    /// <summary>Two seconds of softened noise, the patter of rain, made here so that the scene needs no content.</summary>
    private static AudioClip RainSound()
    {
        const int rate = 22050;
        var samples = new short[rate * 2];
        // The fixed seed gives the same patter on each build.
        var random = new ParticleRandom(11);
        var smooth = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            // A low-pass filter: each sample moves 30% of the way towards a new random value,
            // which dulls the harsh high end. The result stays within -1 to 1, so times 9000 it
            // fits a short; from 0, a random 1 gives 0.3 and a sample of 2700.
            smooth += (random.Range(-1f, 1f) - smooth) * 0.3f;
            samples[i] = (short)(smooth * 9000);
        }
        return new AudioClip(WaveFile.Write(samples, 1, rate), AudioFormat.Wav) { Name = "rain" };
    }

    /// <summary>The weather as its template lays it out: cloud layers first, then rain, heavy rain, snow, heavy snow and storm.</summary>
    private static WeatherManager BuildWeatherRoot()
    {
        var root = new Node("weatherroot");
        // Inactive until the colours, cloud layers and groups are all in place, so the tree wakes
        // complete.
        root.SetActive(false);
        var weather = root.AddComponent<WeatherManager>();
        weather.particleCloudsColor1 = CloudColours(1f);
        weather.particleCloudsColor2 = CloudColours(0.9f);
        weather.cloudsParticle1 = CloudLayer(root, "clouds1", 1);
        weather.cloudsParticle2 = CloudLayer(root, "clouds2", 2);
        // Each rate is written twice: the first becomes the system's emission rate, the second is
        // recorded in the group's effectEmmisionRates. Change both together.
        weather.prefabs.Add(Group(root, "lightrain", (Rain(600, 0), 600)));
        weather.prefabs.Add(Group(root, "heavyrain", (Rain(2000, 0), 2000)));
        weather.prefabs.Add(Group(root, "lightsnow", (Snow(250), 250)));
        weather.prefabs.Add(Group(root, "heavysnow", (Snow(900), 900)));
        weather.prefabs.Add(Group(root, "storm", (Rain(3000, 18), 3000)));
        root.SetActive(true);
        return weather;
    }

    /// <summary>Night blue at time 0, a warm dusk at 0.5, white by day.</summary>
    private static Gradient CloudColours(float day) => new()
    {
        ColorKeys =
        [
            new GradientColorKey(new Color(0.16f, 0.17f, 0.22f), 0),
            new GradientColorKey(new Color(0.4f, 0.4f, 0.45f), 0.25f),
            new GradientColorKey(new Color(1f, 0.68f, 0.5f), 0.5f),
            new GradientColorKey(new Color(day, day, day), 1),
        ],
    };

    private static ParticleSystem CloudLayer(Node root, string name, int seed)
    {
        var node = new Node(name);
        node.Transform.SetParent(root.Transform);
        var ps = node.AddComponent<ParticleSystem>();
        // The two layers pass different seeds, so their clouds do not line up.
        ps.RandomSeed = seed;
        ps.Prewarm = true;
        ps.Duration = 20;
        ps.StartLifetime = new ParticleRange(20);
        ps.StartSpeed = new ParticleRange(0.2f, 0.5f);
        ps.StartSize = new ParticleRange(10, 16);
        ps.StartColor = new Color(1, 1, 1, 0.9f);
        // Clouds appear and vanish at zero alpha, which hides the moment a particle is born or
        // dies.
        ps.ColorOverLifetime = FadeInAndOut();
        ps.EmissionRateOverTime = 8;
        ps.Shape.Type = ParticleShapeType.Box;
        ps.Shape.BoxSize = new Vector3(90, 1.5f, 60);
        node.Transform.LocalPosition = new Vector3(0, 0, 15);
        node.AddComponent<ParticleSystemRenderer>().Material = new Material(Shader.Find(Shader.ParticleClouds)) { Name = name, MainTexture = ParticleTextures.SoftDot };
        return ps;
    }

    private static ParticleSystem Rain(float rate, float slantDegrees)
    {
        var ps = Falling("rain", rate);
        ps.StartLifetime = new ParticleRange(1.1f);
        ps.StartSpeed = new ParticleRange(18, 22);
        ps.StartSize = new ParticleRange(0.05f);
        ps.StartColor = new Color(0.8f, 0.85f, 0.95f, 0.6f);
        // Above the heaviest use: the storm's 3000 a second living 1.1 seconds keeps about 3300
        // drops alive.
        ps.MaxParticles = 5000;
        var renderer = ps.Node.AddComponent<ParticleSystemRenderer>();
        renderer.RenderMode = ParticleRenderMode.Stretch;
        renderer.LengthScale = 0;
        renderer.VelocityScale = 0.04f;
        // Wind leans a storm's rain.
        ps.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slantDegrees * MathF.PI / 180) * ps.Transform.LocalRotation;
        return ps;
    }

    private static ParticleSystem Snow(float rate)
    {
        var ps = Falling("snow", rate);
        ps.StartLifetime = new ParticleRange(9);
        ps.StartSpeed = new ParticleRange(1.2f, 1.8f);
        ps.StartSize = new ParticleRange(0.12f, 0.2f);
        ps.StartColor = Color.White;
        // Flakes live 9 seconds, so heavy snow at 900 a second holds about 8100 at once, which
        // rain's cap of 5000 would cut short.
        ps.MaxParticles = 9000;
        return ps;
    }

    /// <summary>A wide box above and ahead of the viewer, its +z turned to fall straight down.</summary>
    private static ParticleSystem Falling(string name, float rate)
    {
        var node = new Node(name);
        // Asleep until its group shows, so that it warms up once, where it is placed.
        node.SetActive(false);
        var ps = node.AddComponent<ParticleSystem>();
        ps.Prewarm = true;
        ps.Duration = 10;
        ps.EmissionRateOverTime = rate;
        ps.Shape.Type = ParticleShapeType.Box;
        // Sizes are in the node's own axes, before the quarter turn about x. That turn lays the 24
        // along world z and stands the thin 0.5 upright, so with the centre at z = 11 the box
        // covers z from -1 to 23.
        ps.Shape.BoxSize = new Vector3(22, 24, 0.5f);
        node.Transform.LocalPosition = new Vector3(0, 12, 11);
        node.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        return ps;
    }

    private static Gradient FadeInAndOut() => new()
    {
        AlphaKeys = [new GradientAlphaKey(0, 0), new GradientAlphaKey(1, 0.2f), new GradientAlphaKey(1, 0.8f), new GradientAlphaKey(0, 1)],
    };

    private static WeatherPrefab Group(Node root, string name, params (ParticleSystem System, float Rate)[] systems)
    {
        var node = new Node(name);
        node.Transform.SetParent(root.Transform);
        // Must precede the loop: the systems are switched on there, yet stay asleep under an
        // inactive group until it is shown.
        node.SetActive(false);
        var group = node.AddComponent<WeatherPrefab>();
        foreach (var (system, rate) in systems)
        {
            // Passing false keeps the local position and rotation that Falling and Rain set, now
            // relative to the group.
            system.Transform.SetParent(node.Transform, false);
            system.Node.SetActive(true);
            // The two lists run in parallel: a system and its rate share an index.
            group.effectSystems.Add(system);
            group.effectEmmisionRates.Add(rate);
        }
        return group;
    }

    /// <summary>Switches the weather with the number keys and names the state shown.</summary>
    public sealed class WeatherKeys : Behaviour
    {
        /// <summary>How loud the rain is in each state.</summary>
        private static readonly float[] RainVolumes = [0, 0, 0, 0, 0.35f, 0.7f, 0, 0, 1];

        public Text? Title;
        public AudioSource? Rain;

        /// <summary>
        /// Expects 0 to 8; with a title or rain source set, any other value throws on the array
        /// index, after the manager has already been given it.
        /// </summary>
        public void Show(int state)
        {
            GetComponent<WeatherManager>()?.SetWeatherID(state);
            if (Title is not null) Title.text = $"Weather {state}: {StateNames[state]}";
            if (Rain is not null) Rain.Volume = RainVolumes[state];
        }

        protected override void Update()
        {
            // Adding i to the key code relies on the digit keys having consecutive codes. If
            // several go down in one frame, each is shown in turn and the highest stays.
            for (var i = 0; i < StateNames.Length; i++)
                if (Input.GetKeyDown(KeyCode.Alpha0 + i) || Input.GetKeyDown(KeyCode.Keypad0 + i)) Show(i);
        }
    }
}
