using System.Numerics;

namespace Septet.Engine.Physics;

/// <summary>
/// Queries and settings of the current loop's physics world. Masks are layer bit masks (layer 6 → 64);
/// the default mask is every layer except <see cref="IgnoreRaycastLayer"/>. Queries find triggers too.
/// A ray that starts inside a collider does not report that collider.
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public static Vector2 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>When on (the default), queries first push transforms moved since the last step.</summary>
    public static bool AutoSyncTransforms
    {
        get => PhysicsWorld.Current.AutoSyncTransforms;
        set => PhysicsWorld.Current.AutoSyncTransforms = value;
    }

    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();

    /// <summary>Runs one physics step of <paramref name="deltaTime"/> now, callbacks included (tools and benchmarks).</summary>
    public static void Simulate(float deltaTime) => PhysicsWorld.Current.Step(deltaTime);

    /// <summary>Whether colliders on layers a and b collide (all pairs do unless turned off).</summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide) => PhysicsWorld.Current.SetLayerCollision(layerA, layerB, collide);

    public static bool GetLayerCollision(int layerA, int layerB) => PhysicsWorld.Current.GetLayerCollision(layerA, layerB);

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer) => (int)PhysicsWorld.Current.GetLayerCollisionMask(layer);

    /// <summary>Stops (or restores) contacts between two colliders; touching pairs separate at the next step.</summary>
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        PhysicsWorld.Current.IgnoreCollision(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) => PhysicsWorld.Current.GetIgnoreCollision(a, b);

    /// <summary>One collider containing the point, or null. Edges contain no points.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.OverlapPoint(point, layerMask);

    /// <summary>Adds every collider containing the point to <paramref name="results"/>; returns how many were added.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.OverlapPointAll(point, results, layerMask);

    /// <summary>One collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.OverlapCircle(center, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        PhysicsWorld.Current.OverlapCircleAll(center, radius, list, layerMask);
        return [.. list];
    }

    /// <summary>Adds every collider overlapping the circle to <paramref name="results"/> (no allocation); returns how many.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.OverlapCircleAll(center, radius, results, layerMask);

    /// <summary>The first collider along the ray; <paramref name="distance"/> may be <see cref="float.PositiveInfinity"/>.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, distance, layerMask);
}
