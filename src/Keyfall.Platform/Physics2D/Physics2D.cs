using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Physics2D;

/// <summary>
/// Hit tests against the current runtime's enabled colliders, in world units. Queries that return one collider give
/// the first found in the order colliders were switched on; the <c>NonAlloc</c> forms write into the caller's array
/// and return how many they found, allocating nothing. Trigger colliders are found too unless <see cref="queriesHitTriggers"/> is off.
/// </summary>
public static class Physics2D
{
    [ThreadStatic]
    private static Collider2D?[]? one;

    /// <summary>Whether queries find trigger colliders (the current runtime's choice, see <see cref="PlatformStores"/>).</summary>
    public static bool queriesHitTriggers
    {
        get => PlatformStores.Current.queriesHitTriggers;
        set => PlatformStores.Current.queriesHitTriggers = value;
    }

    private static PhysicsWorld2D World => PhysicsWorld2D.Get(GameRuntime.Current);

    public static Collider2D? OverlapPoint(Vector2 point)
    {
        var buffer = one ??= new Collider2D?[1];
        return World.OverlapPoint(point, buffer, queriesHitTriggers) == 1 ? buffer[0] : null;
    }

    /// <summary>Every collider containing the point (a new array).</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point)
    {
        var world = World;
        var buffer = new Collider2D?[world.Colliders.Count];
        var n = world.OverlapPoint(point, buffer, queriesHitTriggers);
        return Trim(buffer, n);
    }

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D?[] results) => World.OverlapPoint(point, results, queriesHitTriggers);

    /// <summary>The first collider overlapping the box between two corners (given in any order; a box of no width still hits).</summary>
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB)
    {
        var buffer = one ??= new Collider2D?[1];
        return World.OverlapBox(Bounds.FromCorners(pointA, pointB), buffer, queriesHitTriggers) == 1 ? buffer[0] : null;
    }

    public static Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB)
    {
        var world = World;
        var buffer = new Collider2D?[world.Colliders.Count];
        return Trim(buffer, world.OverlapBox(Bounds.FromCorners(pointA, pointB), buffer, queriesHitTriggers));
    }

    public static int OverlapAreaNonAlloc(Vector2 pointA, Vector2 pointB, Collider2D?[] results)
        => World.OverlapBox(Bounds.FromCorners(pointA, pointB), results, queriesHitTriggers);

    /// <summary>The first collider overlapping an axis-aligned box.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size)
    {
        var buffer = one ??= new Collider2D?[1];
        return World.OverlapBox(new Bounds(center, size), buffer, queriesHitTriggers) == 1 ? buffer[0] : null;
    }

    public static int OverlapBoxNonAlloc(Vector2 center, Vector2 size, Collider2D?[] results)
        => World.OverlapBox(new Bounds(center, size), results, queriesHitTriggers);

    private static Collider2D[] Trim(Collider2D?[] buffer, int n)
    {
        var result = new Collider2D[n];
        for (var i = 0; i < n; i++) result[i] = buffer[i]!;
        return result;
    }
}
