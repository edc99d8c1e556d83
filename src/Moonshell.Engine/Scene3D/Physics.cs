using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Ray casts against the enabled colliders of the layers in a mask. Every collider is tested against its
/// cached world bounds first; only those the ray meets get the exact test.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but 2 ("Ignore Raycast"), as casts without a mask use.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private static readonly List<Collider> Colliders = new();

    static Physics()
    {
        EngineLoop.WorldReset += () =>
        {
            foreach (Collider c in Colliders)
                c.RegistryIndex = -1;
            Colliders.Clear();
            QueriesHitTriggers = true;
        };
    }

    /// <summary>Whether casts that leave it to the global setting hit triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The nearest hit of the ray within maxDistance on the layers of layerMask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        ray = Normalised(ray);
        bool found = false;
        bool withTriggers = HitsTriggers(triggers);
        foreach (Collider c in Colliders)
        {
            if (!Takes(c, layerMask, withTriggers) || !c.Cast(ray, maxDistance, out float distance, out var normal))
                continue;
            if (found && distance >= hit.Distance)
                continue;
            hit = new RaycastHit(c, ray.GetPoint(distance), normal, distance);
            found = true;
        }
        return found;
    }

    /// <summary>Every hit of the ray within maxDistance on the layers of layerMask, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        ray = Normalised(ray);
        bool withTriggers = HitsTriggers(triggers);
        foreach (Collider c in Colliders)
        {
            if (Takes(c, layerMask, withTriggers) && c.Cast(ray, maxDistance, out float distance, out var normal))
                hits.Add(new RaycastHit(c, ray.GetPoint(distance), normal, distance));
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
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
    }
}
