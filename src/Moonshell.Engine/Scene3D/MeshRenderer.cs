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
    private int _slot = -1;

    public Material? Material;
    public int SortingOrder;
    /// <summary>Slot of <see cref="LightmapSettings.Lightmaps"/> this renderer reads its baked light from; −1 for none.</summary>
    public int LightmapIndex = -1;
    /// <summary>Scale (x, y) and offset (z, w) of this renderer's area in its lightmap.</summary>
    public Vector4 LightmapScaleOffset = new(1, 1, 0, 0);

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
    }

    protected internal override void OnDisable()
    {
        if (_slot < 0)
            return;
        Active[_slot] = null;
        _slot = -1;
        _holes++;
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
    }
}
