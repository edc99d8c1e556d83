using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// A band left behind by its moving node: a point each time the node has moved <see cref="MinVertexDistance"/>,
/// each point fading out after <see cref="Time"/> seconds of game time.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private static readonly List<TrailRenderer> Live = new();

    public Material? Material;
    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Time = 1f;
    public float MinVertexDistance = 0.1f;
    /// <summary>Width at the node; the trail narrows to <see cref="EndWidth"/> at its oldest point.</summary>
    public float StartWidth = 0.2f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);

    [NonSerialized] private readonly List<(Vector3 Position, double Born)> _points = new();

    public static IReadOnlyList<TrailRenderer> All => Live;

    /// <summary>The recorded points, oldest first, with the node's present place as the newest.</summary>
    public int PointCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Age of point <paramref name="index"/> as a fraction of <see cref="Time"/> (0 new, 1 gone).</summary>
    public float GetAge(int index) =>
        Time > 0 ? (float)Math.Clamp((Core.Time.GameTimeExact - _points[index].Born) / Time, 0, 1) : 1;

    /// <summary>Forgets the trail; it starts again from where the node is.</summary>
    public void Clear() => _points.Clear();

    protected internal override void OnEnable()
    {
        Live.Add(this);
        _points.Clear();
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void LateUpdate()
    {
        var now = Core.Time.GameTimeExact;
        var removed = 0;
        while (removed < _points.Count && now - _points[removed].Born >= Time) removed++;
        if (removed > 0) _points.RemoveRange(0, removed);
        var here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= MinVertexDistance) _points.Add((here, now));
    }

    internal static void ResetAll() => Live.Clear();
}
