using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Physics;

public static partial class Physics
{
    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>. <paramref name="direction"/> need not be normalised. Cost: one tree ray cast.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        hit = default;
        var system = CurrentSystem;
        return system != null && system.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>Colliders touching or inside the sphere, in a new array (allocates; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var system = CurrentSystem;
        if (system == null) return Array.Empty<Collider>();
        var count = system.OverlapSphere(center, radius, layerMask, includeTriggers, int.MaxValue);
        var found = new Collider[count];
        system.OverlapResults.CopyTo(0, found, 0, count);
        return found;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching or inside the sphere and returns how many (at most its length). Does not allocate.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        var system = CurrentSystem;
        if (system == null) return 0;
        var count = system.OverlapSphere(center, radius, layerMask, includeTriggers, results.Length);
        system.OverlapResults.CopyTo(0, results, 0, count);
        return count;
    }

    /// <summary>Whether any collider touches or is inside the sphere. Does not allocate.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var system = CurrentSystem;
        return system != null && system.OverlapSphere(center, radius, layerMask, includeTriggers, 1) > 0;
    }
}
