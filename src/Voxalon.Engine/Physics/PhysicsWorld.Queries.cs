using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Voxalon.Engine;

// Queries against the current state of the world (pending changes are applied first).
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _queryProxies = new();
    private readonly List<Collider> _queryResults = new();
    private int _rayMask;
    private bool _rayHitsTriggers;
    private JVector _rayOrigin, _rayDirection;
    private float _rayNearest;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;

    private static readonly Comparison<Collider> _byId = static (a, b) => a.physicsId.CompareTo(b.physicsId);

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    /// <summary>Every enabled collider on the layers of <paramref name="layerMask"/> that overlaps the sphere, in the order they became live.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction));
        var result = _queryResults.ToArray();
        _queryResults.Clear();
        return result;
    }

    /// <summary>Like <see cref="OverlapSphere"/> into a caller's array; returns how many were written (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction));
        int n = Math.Min(results.Length, _queryResults.Count);
        for (int i = 0; i < n; i++) results[i] = _queryResults[i];
        _queryResults.Clear();
        return n;
    }

    /// <summary>Whether any enabled collider on the layers of <paramref name="layerMask"/> overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction));
        bool any = _queryResults.Count > 0;
        _queryResults.Clear();
        return any;
    }

    private void CollectSphere(Vector3 position, float radius, int layerMask, bool hitTriggers)
    {
        _queryResults.Clear();
        SyncTransforms();
        if (_world == null) return;
        radius = MathF.Max(radius, 0f);
        var r = new Vector3(radius);
        var box = new JBoundingBox((position - r).ToJ(), (position + r).ToJ());
        _queryProxies.Clear();
        _world.DynamicTree.Query(_queryProxies, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        JQuaternion identity = JQuaternion.Identity;
        JVector centre = position.ToJ();
        foreach (var proxy in _queryProxies)
        {
            if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) continue;
            if (!InMask(c, layerMask) || (!hitTriggers && c.isTrigger)) continue;
            JQuaternion q = c.body!.Orientation;
            JVector p = c.body.Position;
            if (NarrowPhase.Overlap(sphere, s, identity, q, centre, p)) _queryResults.Add(c);
        }
        _queryResults.Sort(_byId);
    }

    private static bool InMask(Collider c, int layerMask) => ((1 << (c.gameObject.layer & 31)) & layerMask) != 0;

    /// <summary>
    /// The nearest enabled collider on the layers of <paramref name="layerMask"/> that the ray meets
    /// within <paramref name="maxDistance"/> (exclusive). Colliders the ray starts inside are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0f)) return false;
        SyncTransforms();
        if (_world == null) return false;
        var dir = direction / length;
        _rayMask = layerMask;
        _rayHitsTriggers = HitsTriggers(queryTriggerInteraction);
        _rayOrigin = origin.ToJ();
        _rayDirection = dir.ToJ();
        _rayNearest = maxDistance;
        _rayPre ??= AcceptRayCandidate;
        _rayPost ??= AcceptRayHit;
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = normal.ToV(), distance = lambda, collider = c };
        return true;
    }

    /// <summary>Same as the other overload, with the out parameter before the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, maxDistance, out hit, layerMask, queryTriggerInteraction);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, maxDistance, out _, layerMask, queryTriggerInteraction);

    // A shape whose box the ray enters beyond the nearest hit so far cannot be nearer, so its exact
    // test is skipped (a ray down through a tower meets a tile on every layer). The margin keeps
    // rounding from ever skipping a shape that would have won.
    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c)
           && InMask(c, _rayMask) && (_rayHitsTriggers || !c.isTrigger)
           && proxy.WorldBoundingBox.RayIntersect(_rayOrigin, _rayDirection, out float enter)
           && enter <= _rayNearest * (1f + 1e-5f) + 1e-4f;

    // A zero normal means the ray starts inside the shape. The tree offers only hits nearer than
    // the best so far, so an accepted hit is the new nearest.
    private bool AcceptRayHit(DynamicTree.RayCastResult result)
    {
        if (result.Normal == JVector.Zero) return false;
        _rayNearest = result.Lambda;
        return true;
    }
}
