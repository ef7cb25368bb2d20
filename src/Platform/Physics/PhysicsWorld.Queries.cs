using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tamerok.Platform;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<RaycastHit> nearestFirst = static (x, y) => x.Distance.CompareTo(y.Distance);

    // The filters are made once; the query in progress lives in these fields (queries run on the main thread).
    private DynamicTree.RayCastFilterPre rayAccepts = null!;
    private DynamicTree.RayCastFilterPost rayKeeps = null!;
    private int rayMask;
    private bool rayTriggers;
    private List<RaycastHit>? rayHits;
    private Vector3 rayOrigin;
    private Vector3 rayDirection;

    private void InitQueries()
    {
        rayAccepts = Accepts;
        rayKeeps = Keeps;
    }

    /// <summary>
    /// The nearest collider on a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length),
    /// within <paramref name="maxDistance"/> units, on a layer in <paramref name="layerMask"/>. Triggers are skipped
    /// unless <paramref name="hitTriggers"/>; so are colliders the ray starts inside. A ray that starts on a surface
    /// (within <see cref="RaySurfaceTolerance"/>) hits it at distance 0. Sees bodies as of the last step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, hitTriggers, null)) return false;
        if (!Cast(maxDistance, out var proxy, out var normal, out float lambda)) return false;
        hit = MakeHit(ColliderShape.OwnerOf(proxy)!, normal, lambda);
        return true;
    }

    /// <summary>
    /// Every collider on the ray (same rules as <see cref="Raycast"/>), nearest first, written into
    /// <paramref name="hits"/> (cleared first). Returns the number of hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> hits, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hits.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, hitTriggers, hits)) return 0;
        try
        {
            Cast(maxDistance, out _, out _, out _);
        }
        finally
        {
            rayHits = null;
        }
        hits.Sort(nearestFirst);
        return hits.Count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit>? hits)
    {
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return false;
        Flush();
        rayOrigin = origin;
        rayDirection = direction / length;
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        rayHits = hits;
        return true;
    }

    /// <summary>
    /// Rays are cast from this far behind their origin (units), so that one starting exactly on a surface — a foot
    /// on the ground — is not taken for one starting inside it; distances are still measured from the origin.
    /// </summary>
    public const float RaySurfaceTolerance = 1e-3f;

    private bool Cast(float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        var tree = world.DynamicTree;
        var o = (rayOrigin - rayDirection * RaySurfaceTolerance).ToJitter();
        var d = rayDirection.ToJitter();
        return float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, rayAccepts, rayKeeps, out proxy, out normal, out lambda)
            : tree.RayCast(o, d, maxDistance + RaySurfaceTolerance, rayAccepts, rayKeeps, out proxy, out normal, out lambda);
    }

    private bool Accepts(IDynamicTreeProxy proxy) =>
        ColliderShape.OwnerOf(proxy) is { } c &&
        (rayMask & (1 << c.SceneObject.Layer)) != 0 &&
        (rayTriggers || !c.IsTrigger);

    private bool Keeps(DynamicTree.RayCastResult result)
    {
        // A zero normal means the ray starts inside the shape: such colliders are not hit.
        if (result.Normal == JVector.Zero) return false;
        if (rayHits is null) return true;
        rayHits.Add(MakeHit(ColliderShape.OwnerOf(result.Entity)!, result.Normal, result.Lambda));
        // Refused so that the search goes on to the rest.
        return false;
    }

    private RaycastHit MakeHit(Collider c, in JVector normal, float lambda)
    {
        float distance = MathF.Max(0f, lambda - RaySurfaceTolerance);
        return new(c, rayOrigin + rayDirection * distance, normal.ToNumerics(), distance);
    }
}
