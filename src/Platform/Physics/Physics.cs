/*
 * Forwards static calls to the PhysicsWorld of whichever engine is current, so game code needs no
 * reference to it. Nothing is stored here: settings and the layer matrix are read from and written
 * to that world, and queries run against it. An engine must therefore be current before any call.
 * The queries also fill in a missing layer mask, and the default differs: casts use
 * DefaultRaycastLayers, overlaps use Everything.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>Static access to the running engine's physics: settings, the layer matrix and queries.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up afresh on each use, so a change of current engine takes effect at the next call.
    /// </summary>
    private static PhysicsWorld W => Engine.Current.Physics;

    /// <summary>
    /// A constant, because the queries below use it as a default parameter value.
    /// </summary>
    public const float Infinity = float.PositiveInfinity;

    /// <summary>(0, −9.81, 0) by default.</summary>
    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }
    public static int SolverIterations { get => W.SolverIterations; set => W.SolverIterations = value; }
    public static int SolverVelocityIterations { get => W.SolverVelocityIterations; set => W.SolverVelocityIterations = value; }

    /// <summary>
    /// Passing false for ignore lets the two layers collide again.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = Infinity,
        LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask ?? LayerMask.DefaultRaycastLayers, triggers);

    /// <summary>
    /// Same query and defaults as the overload above, with the hit discarded.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Infinity,
        LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask ?? LayerMask.DefaultRaycastLayers, triggers);

    /// <summary>Every hit along the ray, nearest first, into a caller-supplied buffer. Returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = Infinity,
        LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide) =>
        W.RaycastAll(origin, direction, results, maxDistance, layerMask ?? LayerMask.DefaultRaycastLayers, triggers);

    /// <summary>Colliders touching the sphere (allocates the result; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        // Caps the result at 256 colliders; callers expecting more need the NonAlloc form with a
        // larger buffer.
        Span<Collider> buffer = new Collider[256];
        var n = W.OverlapSphere(centre, radius, buffer, layerMask ?? LayerMask.Everything, triggers);
        // Copies just the filled part: 3 hits give an array of 3, none an empty array, not null.
        return buffer[..n].ToArray();
    }

    /// <summary>
    /// The length of results is the capacity; read only as many entries as the returned count.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 centre, float radius, Span<Collider> results, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide) =>
        W.OverlapSphere(centre, radius, results, layerMask ?? LayerMask.Everything, triggers);

    /// <summary>
    /// Trigger colliders count as hits unless Ignore is passed.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = Infinity,
        LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask ?? LayerMask.DefaultRaycastLayers, triggers);
}
