using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Physics;

/// <summary>
/// World-wide physics settings and queries. The layer collision matrix and gravity are game settings: content
/// sets them at start, and they return to their defaults (all layers collide, 9.81 m/s² down) when a new game
/// starts. Queries run on the main thread against the current pose of the world; with
/// <see cref="AutoSyncTransforms"/> (the default) they first push transform changes made since the last
/// step, as <see cref="SyncTransforms"/> does.
/// </summary>
public static partial class Physics
{
    /// <summary>Mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer except "Ignore Raycast": the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private static readonly uint[] CollisionMasks = new uint[Layers.Count];

    static Physics()
    {
        Reset();
        EngineRuntime.RegisterStaticReset(Reset);
    }

    /// <summary>Acceleration applied to dynamic bodies that use gravity; applied at the next step.</summary>
    public static Vector3 Gravity { get; set; }

    /// <summary>Whether queries first push transform changes into the physics world (cost: one pass over bodies and colliders when something moved).</summary>
    public static bool AutoSyncTransforms { get; set; }

    /// <summary>Bumped by every change of the matrix, so the physics system can rebuild affected shapes.</summary>
    internal static int MatrixVersion { get; private set; }

    /// <summary>Makes colliders of layers <paramref name="layerA"/> and <paramref name="layerB"/> pass through each other (and stop reporting triggers), or collide again.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Layers.Check(layerA);
        Layers.Check(layerB);
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore) return;
        if (ignore)
        {
            CollisionMasks[layerA] &= ~(1u << layerB);
            CollisionMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            CollisionMasks[layerA] |= 1u << layerB;
            CollisionMasks[layerB] |= 1u << layerA;
        }
        MatrixVersion++;
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Layers.Check(layerA);
        Layers.Check(layerB);
        return !LayersCollide(layerA, layerB);
    }

    /// <summary>Pushes transform changes, added and changed colliders and rigid bodies into the physics world now.</summary>
    public static void SyncTransforms() => CurrentSystem?.SyncTransforms();

    internal static bool LayersCollide(int layerA, int layerB) => (CollisionMasks[layerA] & (1u << layerB)) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    internal static int CollisionMaskOf(int layer) => (int)CollisionMasks[layer];

    private static PhysicsSystem? CurrentSystem => EngineRuntime.Current?.GetSystem<PhysicsSystem>();

    private static void Reset()
    {
        Array.Fill(CollisionMasks, uint.MaxValue);
        Gravity = new Vector3(0f, -9.81f, 0f);
        AutoSyncTransforms = true;
        MatrixVersion++;
    }
}
