/*
 * Checks when a camera is redirected into a picture and what the post list then does with it. The
 * constructor sets up a camera with a PostProcessLayer and a cube to draw; tests add volumes, step
 * one frame and look up the lists "Cam" and "Cam post" by name. Effects are read from the vectors
 * on the post list's single material. A missing post list and a null target mean that
 * post-processing was skipped.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>A post-processed camera draws into its layer's picture, and one list shows the picture through the volume's effects.</summary>
public sealed class PostProcessTests : IDisposable
{
    /// <summary>
    /// This is a layer index. A volume's node takes it as it is, while PostProcessLayer.VolumeLayer
    /// takes a mask and needs 1 &lt;&lt; VolumeLayer.
    /// </summary>
    private const int VolumeLayer = 18;

    private readonly HeadlessHost _host = new(320, 200);
    private readonly Camera _cam = new Node("Cam").AddComponent<Camera>();
    private readonly PostProcessLayer _layer;

    public PostProcessTests()
    {
        _layer = _cam.Node.AddComponent<PostProcessLayer>();
        _layer.VolumeLayer = 1 << VolumeLayer;
        var ground = new Node("ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        ground.AddComponent<MeshRenderer>();
        ground.Transform.Position = new Vector3(0, 0, 5);
    }

    public void Dispose() => _host.Dispose();

    private static PostProcessVolume Volume(int layer = VolumeLayer, float priority = 0)
    {
        var v = new Node("volume") { Layer = layer }.AddComponent<PostProcessVolume>();
        v.Priority = priority;
        return v;
    }

    /// <summary>
    /// Gives null when the frame has no such list, which the tests use to show that nothing was
    /// post-processed.
    /// </summary>
    private static DrawList? List(string name) => RenderQueue.Frame.Lists.Find(l => l.Name == name);

    [Fact]
    public void The_camera_draws_into_the_picture_which_the_post_list_shows_on_the_screen()
    {
        var volume = Volume();
        volume.Vignette = true;
        _host.Step();

        var picture = List("Cam")!.Target!;
        Assert.Equal((320, 200), (picture.Width, picture.Height));
        var post = List("Cam post")!;
        Assert.Null(post.Target);
        var draw = post.Commands.Single();
        Assert.Equal((Shader.PostProcess, (Texture2D?)picture, 2), (draw.ShaderName, draw.Texture, draw.IndexCount / 3));
        // The redirection must not show on the camera itself, whose own target is still unset
        // after the frame.
        Assert.Null(_cam.TargetTexture);
    }

    /// <summary>
    /// Weight eases a value from neutral: saturation 0 at weight 0.5 lies halfway from 1 and gives
    /// 0.5, and bloom intensity 2 gives 1. A PostExposure of 1 arrives as the factor 2, an unset
    /// one as 1. Effects that are off still get values that change nothing: ones for grading, zeros
    /// for bloom.
    /// </summary>
    public static TheoryData<string, Action<PostProcessVolume>, string, Vector4> Effects => new()
    {
        { "vignette", v => { v.Vignette = true; v.VignetteIntensity = 0.6f; v.VignetteSmoothness = 0.5f; }, "_Vignette", new(0.6f, 0.5f, 0, 0) },
        { "bloom", v => { v.Bloom = true; v.BloomIntensity = 2; v.BloomThreshold = 0.8f; v.BloomRadius = 12; }, "_Bloom", new(2, 0.8f, 4, 1) },
        { "bloom at half weight", v => { v.Bloom = true; v.BloomIntensity = 2; v.Weight = 0.5f; }, "_Bloom", new(1, 0.7f, 6, 1) },
        { "grading", v => { v.ColorGrading = true; v.Saturation = 0; v.Contrast = 1.5f; v.PostExposure = 1; }, "_Grading", new(0, 1.5f, 2, 0) },
        { "grading at half weight", v => { v.ColorGrading = true; v.Saturation = 0; v.Weight = 0.5f; }, "_Grading", new(0.5f, 1, 1, 0) },
        { "vignette leaves grading neutral", v => v.Vignette = true, "_Grading", new(1, 1, 1, 0) },
        { "grading leaves bloom off", v => v.ColorGrading = true, "_Bloom", Vector4.Zero },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void The_volumes_effects_reach_the_shader_values_eased_by_its_weight(string what, Action<PostProcessVolume> set, string property, Vector4 expected)
    {
        set(Volume());
        _host.Step();

        var value = List("Cam post")!.Commands.Single().Material!.GetVector(property);
        Assert.True(Vector4.Distance(expected, value) < 1e-5f, $"{what}: {property} = {value}");
    }

    [Theory]
    [InlineData("layer switched off")]
    [InlineData("volume on another layer")]
    [InlineData("volume without effects")]
    [InlineData("volume at weight 0")]
    public void Without_an_effect_to_show_the_camera_draws_straight_to_the_screen(string why)
    {
        // Bloom is on in every case but the one about missing effects, so the named reason alone
        // keeps the picture away.
        var volume = Volume(why == "volume on another layer" ? 3 : VolumeLayer);
        volume.Bloom = why != "volume without effects";
        if (why == "volume at weight 0") volume.Weight = 0;
        if (why == "layer switched off") _layer.Enabled = false;
        _host.Step();

        Assert.Null(List("Cam")!.Target);
        Assert.Null(List("Cam post"));
    }

    [Fact]
    public void The_highest_priority_volume_wins()
    {
        var low = Volume(priority: 1);
        low.Vignette = true;
        var high = Volume(priority: 2);
        high.Bloom = true;
        _host.Step();

        var material = List("Cam post")!.Commands.Single().Material!;
        // Volumes aren't blended: the lower one's vignette is gone altogether, and 1.5 is the
        // bloom intensity of a volume that sets none.
        Assert.Equal((0f, 1.5f), (material.GetVector("_Vignette").X, material.GetVector("_Bloom").X));
    }
}
