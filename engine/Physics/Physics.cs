using System.Numerics;

namespace Engine;

/// <summary>
/// Shortcuts to the running physics world: ray and sphere casts, sphere overlaps (also into a caller's
/// buffer, allocation-free), the layer collision matrix and gravity. Layer masks are bit masks of layer
/// indices (<see cref="Layers.GetMask"/>); -1 means every layer.
/// </summary>
public static class Physics
{
    private static PhysicsWorld World => PhysicsWorld.Current;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Turns contacts between two layers on or off (both orders; a layer with itself too).</summary>
    public static void SetLayersCollide(int a, int b, bool collide) => World.SetLayersCollide(a, b, collide);

    public static void SetLayersCollide(string a, string b, bool collide) => World.SetLayersCollide(Layers.Require(a), Layers.Require(b), collide);

    public static bool LayersCollide(int a, int b) => World.LayersCollide(a, b);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1) => World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> with overlapping colliders and returns the count (never more than its length).</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1) =>
        World.OverlapSphere(center, radius, results, layerMask);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1) =>
        World.OverlapSphere(center, radius, layerMask);
}
