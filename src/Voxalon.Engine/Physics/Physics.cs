/*
 * Forwards static calls to the physics world of the current host and keeps no state of its own.
 * Settings such as gravity therefore belong to that world and not to this class. Overlap and check
 * queries default to every layer, whereas raycasts leave out IgnoreRaycastLayer.
 */
using System.Numerics;

namespace Voxalon.Engine;

/// <summary>The physics world of the current host (<see cref="GameHost.Current"/>), in the usual static style.</summary>
public static class Physics
{
    /// <summary>Layer 2 is left out of raycasts by default.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 2 is 4, and its complement sets every bit but that
    /// one.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// Looked up on each call, so a change of GameHost.Current takes effect at once. A cached world
    /// would go on serving the previous host.
    /// </summary>
    private static PhysicsWorld World => GameHost.Current.Physics;

    /// <summary>
    /// Vector3 is a value type, so change one component by copying, editing and assigning the whole
    /// vector.
    /// </summary>
    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }

    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }

    /// <summary>
    /// Leaving out the last argument turns ignoring on; pass false to let the layers collide again.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The caller supplies the results array, so it can be reused between queries.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// An int given as the third argument converts to float and becomes maxDistance, so name
    /// layerMask when passing a mask without a distance.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, maxDistance, out hitInfo, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Same query as the overload above with the hit and distance swapped; both reach the same
    /// world method.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, maxDistance, out hitInfo, layerMask, queryTriggerInteraction);

    /// <summary>Applies code moves of transforms to the bodies now instead of before the next step or query.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
