/*
 * Bends a procedural mesh by multiplying one matrix per weighted blend shape, which the base class
 * applies before the entity's pose. The generated mesh stays shared, since weights are not part of
 * its key. Weights live in a private array matched to blendShapes by index, and EnsureWeights
 * brings its length into line before each access.
 */
using System.Numerics;

namespace Grinder.Engine.Rendering;

/// <summary>A mesh renderer with blend shapes, each weighted 0 (rest) to 100 (full target shape).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private float[] _weights = Array.Empty<float>();

    public BlendShape[] blendShapes = Array.Empty<BlendShape>();

    public int BlendShapeCount => blendShapes.Length;

    /// <summary>Sets the weight of blend shape <paramref name="index"/>, clamped to 0..100.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        EnsureWeights();
        // NaN would pass through Clamp unchanged, so it becomes 0.
        _weights[index] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f);
    }

    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        EnsureWeights();
        return _weights[index];
    }

    public override Matrix4x4 MeshDeformation
    {
        get
        {
            EnsureWeights();
            var m = Matrix4x4.Identity;
            for (var i = 0; i < blendShapes.Length; i++)
            {
                // Shapes at weight 0 are skipped. Order matters: each matrix acts after those of
                // lower index.
                if (_weights[i] > 0f) m *= blendShapes[i].MatrixAt(_weights[i]);
            }
            return m;
        }
    }

    private void CheckIndex(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison covers both
        // ends.
        if ((uint)index >= (uint)blendShapes.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {blendShapes.Length} blend shapes.");
    }

    private void EnsureWeights()
    {
        // Resizing keeps existing weights by position and starts added shapes at 0.
        if (_weights.Length != blendShapes.Length) Array.Resize(ref _weights, blendShapes.Length);
    }
}
