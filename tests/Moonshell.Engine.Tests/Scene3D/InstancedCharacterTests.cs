/*
 * Bakes two short clips of a cube into one frame texture and plays them on instanced characters.
 * The first tests read the baked set directly: its pixels, bounds and the row for a given time.
 * The others step the host and inspect the "Cam instanced" list, where characters sharing mesh,
 * material and values form one batch. The baked set is static and shared by the tests, so none may
 * change it.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Baked frames and instanced characters: the packed frame texture, frame rows over time, and shared draws.</summary>
public sealed class InstancedCharacterTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the camera's node is
    /// made.
    /// </summary>
    private readonly Camera _cam = new Node("Cam").AddComponent<Camera>();

    public InstancedCharacterTests() => _cam.Transform.Position = new Vector3(0, 5, -20);

    public void Dispose() => _host.Dispose();

    /// <summary>A cube that rises 2 units over its one-second "rise" and stays put in its half-second "still".</summary>
    private static BakedAnimation Rising() => BakedAnimation.Bake(Mesh.Cube(), 10,
    [
        ("rise", 1f, true, (t, p, n) => { for (var i = 0; i < p.Length; i++) { p[i] = Mesh.Cube().Vertices[i] + new Vector3(0, 2 * t, 0); n[i] = Vector3.UnitY; } }),
        ("still", 0.5f, false, (t, p, n) => { Mesh.Cube().Vertices.CopyTo(p); n.Fill(Vector3.UnitY); }),
    ]);

    private static readonly BakedAnimation Set = Rising();

    private static InstancedCharacter Character(Vector3 position, string clip = "rise")
    {
        var c = new Node("character").AddComponent<InstancedCharacter>();
        c.Animations = Set;
        c.Transform.Position = position;
        // A fade of 0 starts the clip outright, with no earlier clip to blend from.
        c.CrossFade(clip, 0);
        return c;
    }

    [Fact]
    public void The_frame_texture_holds_every_frames_positions_to_16_bits_of_the_bounds()
    {
        // At 10 frames a second, "rise" takes 10 rows and "still" takes 5, one row a frame. Each
        // of the cube's 24 vertices takes three pixels across.
        Assert.Equal((15, 24 * 3, 15), (Set.Frames.Height, Set.Frames.Width, Set.Clips.Sum(c => c.FrameCount)));
        Assert.Equal(new Vector3(-0.5f), Set.BoundsMin);
        // The last "rise" frame is sampled at 0.9 seconds, not 1, so the top reaches 0.5 + 1.8 =
        // 2.3.
        Assert.Equal(new Vector3(0.5f, 0.5f + 2 * 0.9f, 0.5f), Set.BoundsMax);
        var size = Set.BoundsMax - Set.BoundsMin;
        for (var frame = 0; frame < Set.Frames.Height; frame++)
            for (var v = 0; v < 24; v++)
            {
                var high = Set.Frames.GetPixel32(v * 3, frame);
                var low = Set.Frames.GetPixel32(v * 3 + 1, frame);
                // Each axis is a 16-bit number with its high byte in the first pixel and its low
                // byte in the second, spread over the bounds. The tallest axis is 2.8, so one step
                // is about 0.00004, well below the tolerance.
                var decoded = Set.BoundsMin + new Vector3(high.R * 256 + low.R, high.G * 256 + low.G, high.B * 256 + low.B) / 65535f * size;
                Assert.True(Vector3.Distance(Set.PositionsAt(frame)[v], decoded) < 1e-4f, $"frame {frame} vertex {v}");
            }
    }

    /// <summary>
    /// Rows count across the whole set, so "still" begins at row 10: 0.25 seconds is frame 2, row
    /// 12. For "rise", 1.25 wraps to 0.25 and gives row 2.
    /// </summary>
    [Theory]
    // Looping clips wrap, the last frame covers its own tenth; a clip that does not loop holds its last frame.
    [InlineData("rise", 0, 0)]
    [InlineData("rise", 0.55f, 5)]
    [InlineData("rise", 0.99f, 9)]
    [InlineData("rise", 1.25f, 2)]
    [InlineData("still", 0.25f, 12)]
    [InlineData("still", 3, 14)]
    public void A_clips_frame_row_follows_its_time(string clip, float time, int row) => Assert.Equal(row, Set.Find(clip)!.FrameAt(time));

    [Fact]
    public void A_fade_blends_from_the_old_clips_row_while_the_new_one_weighs_in()
    {
        var c = Character(new Vector3(0, 0, 0));
        c.Speed = 1;
        for (var i = 0; i < 3; i++) _host.Step(0.1);
        c.CrossFade("still", 0.4f);
        _host.Step(0.05);

        var (current, previous, weight) = c.Frames();
        // "still" is 0.05 seconds in, so it shows its first row, 10. "rise" had reached 0.3
        // seconds and shows row 3. The weight is 0.05 / 0.4 = 0.125.
        Assert.Equal((10, 3), (current, previous));
        Assert.Equal(0.125f, weight, 4);
    }

    [Fact]
    public void Two_hundred_characters_are_one_instanced_draw_and_own_values_or_layers_split_them()
    {
        var all = new List<InstancedCharacter>();
        for (var i = 0; i < 200; i++) all.Add(Character(new Vector3(i % 20 - 10, 0, i / 20)));
        // Dissolve travels with the instance, so this character stays in the shared batch.
        all[7].SetFloat(InstancedCharacter.DissolveProperty, 0.5f);
        _host.Step();

        var batch = RenderQueue.Frame.Lists.Single(l => l.Name == "Cam instanced").Instanced.Single();
        Assert.Equal((200, Set.Mesh, Set.Material), (batch.Count, batch.Mesh, batch.Material));
        // The copy's own values ride in the matrix's last column: rows, share and dissolve.
        Assert.Equal(new Vector4(0, 0, 1, 0.5f), new Vector4(batch.Instances[7].M14, batch.Instances[7].M24, batch.Instances[7].M34, batch.Instances[7].M44));
        // Index 7 was placed at x 7 - 10 = -3. Translation sits in the fourth row, so values in
        // the last column leave it intact.
        Assert.Equal(new Vector3(-3, 0, 0), batch.Instances[7].Translation);

        // A colour has no room in the instance matrix, so this character needs a material and
        // batch of its own.
        all[3].SetVector("_Color", new Vector4(1, 0, 0, 1));
        all[4].Layer = 5;
        // The mask drops layer 5, which hides character 4: 200 less that one and the coloured one
        // leaves 198.
        _cam.CullingMask = ~(1 << 5);
        _host.Step();
        var batches = RenderQueue.Frame.Lists.Single(l => l.Name == "Cam instanced").Instanced;
        Assert.Equal([198, 1], batches.Select(b => b.Count));
        Assert.Equal(new Vector4(1, 0, 0, 1), batches[1].Material.GetVector("_Color"));
        Assert.Equal(2, _host.Renderer.LastDraws.Count(d => d.List == "Cam instanced"));
    }

    [Fact]
    public void Characters_out_of_view_or_without_frames_are_left_out()
    {
        // The camera stands at z -20 looking along positive z, so this character is 20 units
        // behind it.
        Character(new Vector3(0, 0, -40));
        new Node("empty").AddComponent<InstancedCharacter>();
        _host.Step();

        Assert.DoesNotContain(RenderQueue.Frame.Lists, l => l.Name == "Cam instanced" && l.Instanced.Count > 0);
    }
}
