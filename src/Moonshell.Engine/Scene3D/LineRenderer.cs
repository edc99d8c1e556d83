using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>A line through its points, drawn as a band of its width that faces the camera.</summary>
public sealed class LineRenderer : Behaviour
{
    private static readonly List<LineRenderer> Live = new();

    public Material? Material;
    /// <summary>Points in world space, or in the node's space when false.</summary>
    public bool UseWorldSpace = true;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    /// <summary>Factor on both widths.</summary>
    public float WidthMultiplier = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public List<Vector3> Positions = new();

    public static IReadOnlyList<LineRenderer> All => Live;

    /// <summary>How many points the line has; added points start at the origin, removed ones are forgotten.</summary>
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            var count = Math.Max(0, value);
            if (count < Positions.Count) Positions.RemoveRange(count, Positions.Count - count);
            while (Positions.Count < count) Positions.Add(Vector3.Zero);
        }
    }

    /// <summary>Moves point <paramref name="index"/> (0-based); an index outside the line changes nothing.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index >= 0 && index < Positions.Count) Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < Positions.Count ? Positions[index] : Vector3.Zero;

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}
