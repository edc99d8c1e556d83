using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Ray casts against the enabled colliders of the layers in a mask. A bounding volume hierarchy over the colliders'
/// world bounds (<see cref="ColliderTree"/>) leads each ray to the few colliders near its path, which get the exact
/// test. The tree is built when colliders come or go and refitted when anything has moved (any transform change, or
/// a new frame, which also catches boxes whose centre or size were written directly).
/// </summary>
public static class Physics
{
    /// <summary>Every layer but 2 ("Ignore Raycast"), as casts without a mask use.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private static readonly List<Collider> Colliders = new();
    private static readonly ColliderTree Tree = new();
    private static int _membership, _builtMembership = -1, _seenChanges = -1, _seenFrame = -1;

    static Physics()
    {
        EngineLoop.WorldReset += () =>
        {
            foreach (Collider c in Colliders)
                c.RegistryIndex = -1;
            Colliders.Clear();
            _membership++;
            QueriesHitTriggers = true;
        };
    }

    /// <summary>Whether casts that leave it to the global setting hit triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The nearest hit of the ray within maxDistance on the layers of layerMask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var nearest = new Nearest(Normalised(ray), maxDistance, layerMask, HitsTriggers(triggers));
        CurrentTree().Cast(nearest.Ray, maxDistance, ref nearest);
        hit = nearest.Hit;
        return nearest.Found;
    }

    /// <summary>Every hit of the ray within maxDistance on the layers of layerMask, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var all = new Every(Normalised(ray), maxDistance, layerMask, HitsTriggers(triggers));
        CurrentTree().Cast(all.Ray, maxDistance, ref all);
        // Equal distances keep the order the colliders were enabled in.
        all.Hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.RegistryIndex.CompareTo(b.Collider.RegistryIndex));
        return [.. all.Hits];
    }

    private static ColliderTree CurrentTree()
    {
        if (_builtMembership != _membership)
        {
            Tree.Build(Colliders);
            _builtMembership = _membership;
        }
        else if (_seenChanges != Transform.ChangeCount || _seenFrame != Time.FrameCount)
        {
            // Refitting keeps the tree's shape; once many have moved a fresh split serves rays better.
            if (Tree.Refit() > Tree.Count / 8) Tree.Build(Colliders);
        }
        _seenChanges = Transform.ChangeCount;
        _seenFrame = Time.FrameCount;
        return Tree;
    }

    private struct Nearest(Ray ray, float maxDistance, int layerMask, bool withTriggers) : ColliderTree.IVisitor
    {
        public readonly Ray Ray = ray;
        public RaycastHit Hit;
        public bool Found;

        public float Visit(Collider c, float limit)
        {
            if (!Takes(c, layerMask, withTriggers) || !c.Cast(Ray, maxDistance, out var distance, out var normal)) return limit;
            // Of equal distances, the collider enabled first wins, as a scan in that order would find it.
            if (Found && (distance > Hit.Distance || (distance == Hit.Distance && c.RegistryIndex > Hit.Collider.RegistryIndex))) return limit;
            Hit = new RaycastHit(c, Ray.GetPoint(distance), normal, distance);
            Found = true;
            return distance;
        }
    }

    private struct Every(Ray ray, float maxDistance, int layerMask, bool withTriggers) : ColliderTree.IVisitor
    {
        public readonly Ray Ray = ray;
        public readonly List<RaycastHit> Hits = new();

        public readonly float Visit(Collider c, float limit)
        {
            if (Takes(c, layerMask, withTriggers) && c.Cast(Ray, maxDistance, out var distance, out var normal))
                Hits.Add(new RaycastHit(c, Ray.GetPoint(distance), normal, distance));
            return limit;
        }
    }

    /// <summary>The nearest hit of the ray from camera through a screen point (pixels, origin bottom-left).</summary>
    public static bool RaycastFromScreen(Camera camera, System.Numerics.Vector2 screenPoint, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);

    // Distances are measured along the ray, so its direction must be of unit length.
    private static Ray Normalised(Ray ray) => ray with { Direction = System.Numerics.Vector3.Normalize(ray.Direction) };

    private static bool HitsTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Takes(Collider c, int layerMask, bool withTriggers) =>
        (layerMask & (1 << c.Node.Layer)) != 0 && (withTriggers || !c.IsTrigger);

    internal static void Add(Collider c)
    {
        if (c.RegistryIndex >= 0)
            return;
        c.RegistryIndex = Colliders.Count;
        Colliders.Add(c);
        _membership++;
    }

    internal static void Remove(Collider c)
    {
        int i = c.RegistryIndex;
        if (i < 0 || i >= Colliders.Count || Colliders[i] != c)
            return;
        // The last collider takes the leaving one's place.
        Collider last = Colliders[^1];
        Colliders[i] = last;
        last.RegistryIndex = i;
        Colliders.RemoveAt(Colliders.Count - 1);
        c.RegistryIndex = -1;
        _membership++;
    }
}
