using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>Draws its node's mesh with its material for every camera whose mask includes the node's layer.</summary>
public class MeshRenderer : Behaviour
{
    // Enabled renderers in the order they were enabled. A renderer that leaves only empties its slot, and the
    // list closes up before it is next read, so hiding a board of many thousand tiles costs time linear in them.
    private static readonly List<MeshRenderer?> Active = new();
    private static int _holes;
    // The lowest place in the draw order that changed since the render system last asked: renderers before it
    // kept their places, so their culling groups still hold.
    private static int _firstChange;
    private int _slot = -1;

    public Material? Material;
    public int SortingOrder;
    /// <summary>Slot of <see cref="LightmapSettings.Lightmaps"/> this renderer reads its baked light from; −1 for none.</summary>
    public int LightmapIndex = -1;
    /// <summary>Scale (x, y) and offset (z, w) of this renderer's area in its lightmap.</summary>
    public Vector4 LightmapScaleOffset = new(1, 1, 0, 0);

    /// <summary>Bumped whenever a renderer joins or leaves <see cref="All"/>, whose order is the draw order.</summary>
    internal static int ListVersion { get; private set; }

    /// <summary>The lowest place in <see cref="All"/> that changed since the last call; the count when none did.</summary>
    internal static int TakeFirstChange()
    {
        int first = Math.Min(_firstChange, All.Count);
        _firstChange = int.MaxValue;
        return first;
    }

    /// <summary>What culling last measured of this renderer (its world box), kept by the render system.</summary>
    internal CullingState Culling;
    /// <summary>The last frame a camera drew this renderer in; animators that cull off screen read it.</summary>
    public int LastDrawnFrame { get; internal set; } = int.MinValue;

    public static IReadOnlyList<MeshRenderer> All
    {
        get
        {
            if (_holes > 0)
                CloseUp();
            return Active!;
        }
    }

    protected internal override void OnEnable()
    {
        if (_slot >= 0)
            return;
        _slot = Active.Count;
        Active.Add(this);
        _firstChange = Math.Min(_firstChange, _slot);
        ListVersion++;
    }

    protected internal override void OnDisable()
    {
        if (_slot < 0)
            return;
        Active[_slot] = null;
        // Closing up the hole moves every renderer after it.
        _firstChange = Math.Min(_firstChange, _slot);
        _slot = -1;
        _holes++;
        ListVersion++;
    }

    private static void CloseUp()
    {
        int kept = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            MeshRenderer? r = Active[i];
            if (r is null)
                continue;
            r._slot = kept;
            Active[kept++] = r;
        }
        Active.RemoveRange(kept, Active.Count - kept);
        _holes = 0;
    }

    internal static void ResetAll()
    {
        foreach (MeshRenderer? r in Active)
        {
            if (r is not null)
                r._slot = -1;
        }
        Active.Clear();
        _holes = 0;
        _firstChange = 0;
        ListVersion++;
    }
}

/// <summary>A renderer's world box as culling last measured it, with what it was measured from.</summary>
internal struct CullingState
{
    public MeshFilter? Filter;
    public Mesh? Mesh;
    public int MeshRevision;
    public Transform? Transform;
    public int Version;
    public Vector3 Center, Extents;
    /// <summary>The inverse transpose of the world matrix that normals are drawn with, and the placement it is of.</summary>
    public Matrix4x4 Normal;
    public Transform? NormalOf;
    public int NormalVersion;
    /// <summary>Whether the renderer has a mesh with vertices to draw.</summary>
    public bool Drawable;
    /// <summary>A skinned renderer, whose box follows its bones: tested on its own every frame.</summary>
    public bool Skinned;
}
