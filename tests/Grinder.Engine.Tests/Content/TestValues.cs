/*
 * Carries fields and no logic, so a test can set each kind of value and read it back. The label,
 * arrays and lists start out empty, not null, while object references start as null.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Content;

/// <summary>One field of every kind content can set.</summary>
public sealed class TestValues : Component
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    public string label = "";
    public TestMode mode;
    public Vector2 size;
    public Vector3 direction;
    /// <summary>
    /// Identity is needed because a default quaternion is all zeros, which is no valid rotation.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public int[] sizes = Array.Empty<int>();
    public List<float> rates = new();
    public List<TestSound> sounds = new();
    public TestSpan span;
    public int? optional;
    public Entity? target;
    public Transform? point;
    public TestSpawner? spawner;
    public Transform[] points = Array.Empty<Transform>();
    public EntityTemplate? prefab;
    public TestCosts? costs;
}
