using System.Numerics;
using System.Runtime.CompilerServices;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Turns the live particles a camera sees into camera-facing quads, systems grouped by material and texture so
/// that each group is one draw. The list blends over the scene's depth without writing it.
/// </summary>
internal static class ParticleBatcher
{
    private static readonly List<(ParticleSystem System, ParticleSystemRenderer? Renderer, Material Material, int Order)> Visible = new();
    private static DrawVertex[] _vertices = new DrawVertex[1024];
    private static int[] _quadIndices = [];

    /// <summary>Whether any system the camera sees has particles, so that empty scenes add no list.</summary>
    public static bool HasWork(Camera cam)
    {
        foreach (var s in ParticleSystem.All)
            if (s.ParticleCount > 0 && (cam.CullingMask & (1 << s.Node.Layer)) != 0) return true;
        return false;
    }

    /// <summary>Sets a camera's list up for blended effects: its view, tested against the scene's depth but not writing it, either winding.</summary>
    internal static void PrepareBlended(DrawList list, Camera cam)
    {
        list.ViewProjection = cam.ViewProjection;
        list.DepthTest = true;
        list.DepthWrite = false;
        list.DoubleSided = true;
        list.Target = cam.TargetTexture;
    }

    public static void Fill(DrawList list, Camera cam)
    {
        PrepareBlended(list, cam);

        Visible.Clear();
        foreach (var s in ParticleSystem.All)
        {
            if (s.ParticleCount == 0 || (cam.CullingMask & (1 << s.Node.Layer)) == 0) continue;
            var renderer = s.GetComponent<ParticleSystemRenderer>();
            if (renderer is { Enabled: false }) continue;
            var material = renderer?.Material is { IsDestroyed: false } m ? m : ParticleSystemRenderer.DefaultMaterial;
            Visible.Add((s, renderer, material, Visible.Count));
        }
        // Lower queues first (the weather orders its cloud layers so); within a queue, alike materials side by side.
        Visible.Sort(static (a, b) =>
        {
            var byQueue = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (byQueue != 0) return byQueue;
            var byMaterial = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
            // The systems' own order breaks ties, so draw order holds still from frame to frame.
            return byMaterial != 0 ? byMaterial : a.Order.CompareTo(b.Order);
        });

        var camPosition = cam.Transform.Position;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var forward = cam.Transform.Forward;
        foreach (var (system, renderer, material, _) in Visible)
        {
            var particles = system.Particles;
            EnsureCapacity(particles.Length);
            var localToWorld = system.Transform.LocalToWorldMatrix;
            var stretch = renderer is { RenderMode: ParticleRenderMode.Stretch };
            var n = 0;
            foreach (ref readonly var p in particles)
            {
                var (position, size, colour) = system.Appearance(p, localToWorld);
                var c = colour.ToColor32();
                var half = size * 0.5f;
                Vector3 across, along;
                if (stretch)
                {
                    var velocity = system.WorldVelocity(p);
                    var speed = velocity.Length();
                    var axis = speed > 1e-6f ? velocity / speed : up;
                    var view = cam.Orthographic ? forward : position - camPosition;
                    var side = Vector3.Cross(axis, view);
                    side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : right;
                    across = side * half;
                    along = axis * ((size * renderer!.LengthScale + speed * renderer.VelocityScale) * 0.5f);
                }
                else
                {
                    across = right * half;
                    along = up * half;
                }
                _vertices[n++] = new DrawVertex(position - across - along, c, new Vector2(0, 0));
                _vertices[n++] = new DrawVertex(position - across + along, c, new Vector2(0, 1));
                _vertices[n++] = new DrawVertex(position + across + along, c, new Vector2(1, 1));
                _vertices[n++] = new DrawVertex(position + across - along, c, new Vector2(1, 0));
            }
            list.AddTriangles(_vertices.AsSpan(0, n), _quadIndices.AsSpan(0, n / 4 * 6), material.MainTexture ?? ParticleTextures.SoftDot, material);
        }
        Visible.Clear();
    }

    private static void EnsureCapacity(int particles)
    {
        if (_vertices.Length < particles * 4) _vertices = new DrawVertex[Math.Max(particles * 4, _vertices.Length * 2)];
        if (_quadIndices.Length >= particles * 6) return;
        _quadIndices = QuadIndices.For(Math.Max(particles, _quadIndices.Length / 6 * 2));
    }
}
