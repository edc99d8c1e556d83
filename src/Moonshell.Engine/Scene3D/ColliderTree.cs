using System.Numerics;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// A bounding volume hierarchy over the colliders' world bounds: boxes split in two along their longest side at the
/// median, down to a few colliders a leaf, so a ray visits the few branches it passes through instead of every
/// collider. Moved colliders refit their leaves' boxes; when many have moved the tree is built anew.
/// </summary>
internal sealed class ColliderTree
{
    private const int LeafSize = 4;
    private const float Slack = 1e-4f;

    private struct TreeNode
    {
        public Vector3 Min, Max;
        /// <summary>First item of a leaf, or the left child of an inner node (the right one follows it).</summary>
        public int First;
        /// <summary>Items in a leaf; 0 for an inner node.</summary>
        public int Count;
    }

    private Collider[] _items = [];
    private Vector3[] _min = [], _max = [], _centre = [];
    private TreeNode[] _nodes = [];
    private int _count, _nodeCount;
    private int[] _stack = new int[64];

    public int Count => _count;

    public void Build(IReadOnlyList<Collider> colliders)
    {
        _count = colliders.Count;
        if (_items.Length < _count)
        {
            var size = Math.Max(_count, _items.Length * 2);
            _items = new Collider[size];
            _min = new Vector3[size];
            _max = new Vector3[size];
            _centre = new Vector3[size];
            _nodes = new TreeNode[size * 2];
        }
        for (var i = 0; i < _count; i++)
        {
            var c = colliders[i];
            var (min, max) = c.Bounds;
            _items[i] = c;
            _min[i] = min;
            _max[i] = max;
        }
        Array.Clear(_items, _count, _items.Length - _count);
        _nodeCount = 0;
        if (_count > 0) Split(NewNode(), 0, _count);
    }

    /// <summary>Takes every collider's bounds as they are now; the number of colliders whose bounds had changed.</summary>
    public int Refit()
    {
        var changed = 0;
        for (var i = 0; i < _count; i++)
        {
            var (min, max) = _items[i].Bounds;
            if (min == _min[i] && max == _max[i]) continue;
            _min[i] = min;
            _max[i] = max;
            changed++;
        }
        if (changed == 0) return 0;
        // Children always come after their parent, so going backwards sees them first.
        for (var n = _nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref _nodes[n];
            if (node.Count > 0) (node.Min, node.Max) = Enclose(node.First, node.Count);
            else
            {
                node.Min = Vector3.Min(_nodes[node.First].Min, _nodes[node.First + 1].Min);
                node.Max = Vector3.Max(_nodes[node.First].Max, _nodes[node.First + 1].Max);
            }
        }
        return changed;
    }

    /// <summary>
    /// Calls <paramref name="visit"/> with every collider in a leaf the ray meets before the distance
    /// <paramref name="visit"/> last returned (start with <paramref name="maxDistance"/>): nearer branches first, so a
    /// nearest-hit search can stop early.
    /// </summary>
    public void Cast<TVisitor>(in Ray ray, float maxDistance, ref TVisitor visit) where TVisitor : struct, IVisitor
    {
        if (_count == 0) return;
        var limit = maxDistance;
        var top = 0;
        _stack[top++] = 0;
        while (top > 0)
        {
            var n = _stack[--top];
            ref readonly var node = ref _nodes[n];
            // A little slack: a box's entry and the exact hit inside it are computed apart and may differ in the last bits.
            if (!RayBox.Hits(ray.Origin, ray.Direction, node.Min, node.Max, out var enter, out _) || enter > limit + Slack * (1 + MathF.Abs(limit))) continue;
            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++) limit = visit.Visit(_items[i], limit);
                continue;
            }
            if (top + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            // The child whose centre lies further along the ray goes on the stack first, so the nearer one is taken first.
            var (a, b) = (node.First, node.First + 1);
            var along = Vector3.Dot(_nodes[a].Min + _nodes[a].Max - _nodes[b].Min - _nodes[b].Max, ray.Direction);
            if (along < 0) (a, b) = (b, a);
            _stack[top++] = a;
            _stack[top++] = b;
        }
    }

    public interface IVisitor
    {
        /// <summary>Looks at one collider; returns the distance beyond which nothing more is wanted.</summary>
        float Visit(Collider collider, float limit);
    }

    private int NewNode() => _nodeCount++;

    private void Split(int n, int first, int count)
    {
        var (min, max) = Enclose(first, count);
        _nodes[n] = new TreeNode { Min = min, Max = max, First = first, Count = count };
        if (count <= LeafSize) return;
        // Along the longest side of the box of centres, half the colliders on each side.
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (var i = first; i < first + count; i++)
        {
            _centre[i] = (_min[i] + _max[i]) * 0.5f;
            cmin = Vector3.Min(cmin, _centre[i]);
            cmax = Vector3.Max(cmax, _centre[i]);
        }
        var extent = cmax - cmin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var half = count / 2;
        SelectMedian(first, first + count - 1, first + half, axis);
        var left = NewNode();
        NewNode();
        _nodes[n].First = left;
        _nodes[n].Count = 0;
        Split(left, first, half);
        Split(left + 1, first + half, count - half);
    }

    /// <summary>Partly orders [lo, hi] so that the item at k has its place in order of centre along the axis.</summary>
    private void SelectMedian(int lo, int hi, int k, int axis)
    {
        while (lo < hi)
        {
            var pivot = _centre[(lo + hi) >>> 1][axis];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (_centre[i][axis] < pivot) i++;
                while (_centre[j][axis] > pivot) j--;
                if (i > j) break;
                Swap(i++, j--);
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    private void Swap(int a, int b)
    {
        (_items[a], _items[b]) = (_items[b], _items[a]);
        (_min[a], _min[b]) = (_min[b], _min[a]);
        (_max[a], _max[b]) = (_max[b], _max[a]);
        (_centre[a], _centre[b]) = (_centre[b], _centre[a]);
    }

    private (Vector3 Min, Vector3 Max) Enclose(int first, int count)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = first; i < first + count; i++)
        {
            min = Vector3.Min(min, _min[i]);
            max = Vector3.Max(max, _max[i]);
        }
        return (min, max);
    }
}
