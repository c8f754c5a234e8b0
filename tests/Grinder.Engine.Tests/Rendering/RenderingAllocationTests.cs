/*
 * Measures managed allocations over many frames of a scene that has particles, an animator, blend
 * shapes and looping audio all at work. Setup and a warm-up run come first, then the same frames
 * are repeated between two readings of the thread's allocation counter, which must match.
 */
using System.Numerics;
using Grinder.Engine.Audio;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Rendering;

[Collection("Engine statics")]
public class RenderingAllocationTests
{
    [Fact]
    public void SteadyFrames_ParticlesAnimatorBlendShapesAndAudio_AllocateNothing()
    {
        using var host = new HeadlessHost();
        var e = Entity.Create("fx");
        var ps = e.AddComponent<ParticleSystem>();
        ps.emissionRate = 120f;
        ps.burstCount = 10;
        ps.duration = 0.5f;
        ps.gravity = 1f;
        ps.drag = 0.5f;
        var animator = e.AddComponent<Animator>();
        animator.clips = new[] { new AnimatorClip { parameter = "Running", duration = 0.2f, positionOffset = Vector3.UnitY, wobble = 2f } };
        var button = Entity.Create("button").AddComponent<SkinnedMeshRenderer>();
        button.blendShapes = new[] { new BlendShape { scale = new Vector3(1f, 0.4f, 1f) } };
        var source = Entity.Create("hum").AddComponent<AudioSource>();
        source.clip = AudioClip.FromSamples("hum", new float[4410]);
        source.loop = true;
        source.Play();
        var running = Animator.StringToHash("Running");

        // Changes inputs on each frame so that cached results cannot hide an allocation: the
        // animator flag flips every 20 frames, and weight and pitch keep moving. The discarded
        // reads make the getters run.
        void Frame(int i)
        {
            animator.SetBool(running, i % 40 < 20);
            button.SetBlendShapeWeight(0, i % 100);
            _ = button.DrawMatrix;
            _ = button.material.color;
            source.pitch = 1f + (i % 10) * 0.01f;
            host.Step();
        }

        // Lets one-time costs such as JIT compilation and buffer growth happen before the counter
        // is read.
        for (var i = 0; i < 120; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a pass in which nothing was emitted and so nothing could allocate.
        Assert.True(ps.ParticleCount > 0);
        Assert.Equal(0, allocated);
    }
}
