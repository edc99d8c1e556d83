/*
 * Finds the graphics of one canvas that lie under a pointer and appends a result for each to the
 * caller's list. Raycast walks the batcher of the canvas's sorting root, which can also hold
 * graphics of other canvases, and keeps those that Canvas.FindFor assigns to this one. State
 * checks come first, then the rectangle, facing and distance, and the graphic's own filters last.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Hit-tests the graphics of its canvas: ray-cast targets that were drawn, whose rectangle holds
/// the point and whose filters (groups, masks, alpha tests) let it through, topmost first.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Skips graphics turned away from the viewer.</summary>
    [SerializeField] private bool m_IgnoreReversedGraphics = true;
    public bool ignoreReversedGraphics { get => m_IgnoreReversedGraphics; set => m_IgnoreReversedGraphics = value; }

    private Canvas? canvas => Node.GetComponent<Canvas>();

    public override Camera? eventCamera => canvas?.eventCamera;

    public override int sortOrderPriority => canvas is { } c && c.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? c.effectiveSortingOrder : base.sortOrderPriority;

    public override int renderOrderPriority => canvas is { } c && c.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? SortingRoot(c).renderOrder : base.renderOrderPriority;

    /// <summary>
    /// Climbs to the canvas whose batcher holds the graphics. The null-forgiving operators rest on
    /// a rule: a canvas that is not a sorting root has another canvas above it.
    /// </summary>
    private static Canvas SortingRoot(Canvas c)
    {
        while (!c.isSortingRoot) c = Canvas.FindFor(c.Transform.Parent!)!;
        return c;
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var own = canvas;
        if (own == null || !own.IsActiveAndEnabled) return;
        var camera = own.eventCamera;
        var graphics = SortingRoot(own).Batcher.Graphics;
        var position = eventData.position;
        var (origin, direction) = RectTransformUtility.ScreenPointToRay(camera, position);
        int order = own.effectiveSortingOrder;

        // Walks backwards so that graphics later in the batch list are appended first. Their index
        // goes on from what the list already holds: after three earlier results, the first hit
        // here gets 3.
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (g.IsDestroyed || !g.raycastTarget || g.depth < 0 || !g.IsActiveAndEnabled) continue;
            if (!ReferenceEquals(Canvas.FindFor(g.Transform), own)) continue;
            var rt = g.rectTransform;
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, position, camera, out var world)) continue;
            var local = rt.InverseTransformPoint(world);
            var r = rt.rect;
            // Edges count as inside: with X at -50 and a width of 100, both -50 and 50 hit.
            if (local.X < r.X || local.X > r.X + r.Width || local.Y < r.Y || local.Y > r.Y + r.Height) continue;
            if (ignoreReversedGraphics)
            {
                var facing = Vector3.Transform(Vector3.UnitZ, g.Transform.Rotation);
                // An unrotated graphic seen along +Z gives 1 and passes; turned half round Y it
                // gives -1 and is skipped, as is one seen edge-on at 0.
                if (Vector3.Dot(facing, direction) <= 0) continue;
            }
            float distance = camera == null ? 0 : Vector3.Dot(world - origin, Vector3.Normalize(direction));
            if (camera != null && (distance < 0 || distance > camera.FarClipPlane)) continue;
            if (!g.Raycast(position, camera)) continue;
            resultAppendList.Add(new RaycastResult
            {
                node = g.Node,
                module = this,
                distance = distance,
                index = resultAppendList.Count,
                depth = g.depth,
                sortingOrder = order,
                worldPosition = world,
                screenPosition = position,
            });
        }
    }
}
