/*
 * Runs particle systems in a headless engine and checks how many particles live, where they are
 * and what colour they take. A test first creates a HeadlessHost, then calls Emitter to place a
 * configured system in the active scene, and then advances time with StepSeconds or spawns
 * directly with Emit. Tests that set playOnAwake to false do so to have only the particles they
 * emit by hand. Step lengths are given to the host where the timing matters.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Rendering;

/// <summary>
/// The engine keeps static state, and xUnit does not run classes of one collection in parallel with
/// each other.
/// </summary>
[Collection("Engine statics")]
public class ParticleSystemTests
{
    /// <summary>
    /// Needs a live HeadlessHost, because the entity goes into that runtime's active scene. The
    /// entity is created detached and placed last, so configure has set playOnAwake, rate and burst
    /// before the system starts.
    /// </summary>
    private static ParticleSystem Emitter(Action<ParticleSystem> configure)
    {
        var e = Entity.CreateDetached("fx");
        var ps = e.AddComponent<ParticleSystem>();
        // Without random variation, lifetimes, speeds and sizes are the configured values and the
        // tests can expect exact numbers.
        ps.variation = 0f;
        configure(ps);
        EngineRuntime.Require().Scenes.ActiveScene.AddRootEntity(e);
        return ps;
    }

    [Theory]
    [InlineData(10f, 0, 1f, 10)]
    [InlineData(30f, 0, 0.5f, 15)]
    [InlineData(0f, 12, 0.5f, 12)]
    [InlineData(20f, 5, 0.5f, 15)]
    public void Play_RateAndBurst_EmitsExpectedCount(float rate, int burst, float seconds, int expected)
    {
        using var host = new HeadlessHost(0.05f);
        // A lifetime of 10 seconds outlasts every case, so the live count equals the emitted
        // count: 20 per second for 0.5 s plus a burst of 5 gives 15.
        var ps = Emitter(p => { p.emissionRate = rate; p.burstCount = burst; p.startLifetime = 10f; });

        host.StepSeconds(seconds);

        Assert.True(ps.IsPlaying);
        // One particle fewer is accepted, since summed float steps can fall just short of the last
        // emission.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Particles_PastLifetime_Expire()
    {
        using var host = new HeadlessHost(0.05f);
        var ps = Emitter(p => { p.playOnAwake = false; p.startLifetime = 0.5f; });
        ps.Emit(8);
        host.StepSeconds(0.4f);
        Assert.Equal(8, ps.ParticleCount);

        // The total is now 0.6 s, past the lifetime of 0.5 s.
        host.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_KeepsLiveParticlesUntilTheyDie_ClearRemovesThem()
    {
        using var host = new HeadlessHost(0.05f);
        var ps = Emitter(p => { p.emissionRate = 20f; p.startLifetime = 1f; });
        host.StepSeconds(0.5f);
        var before = ps.ParticleCount;

        ps.Stop();
        host.StepSeconds(0.3f);
        Assert.False(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 1, before);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void NonLooping_AfterDurationAndLastParticle_StopsPlaying()
    {
        using var host = new HeadlessHost(0.05f);
        var ps = Emitter(p => { p.looping = false; p.duration = 0.5f; p.emissionRate = 10f; p.startLifetime = 0.3f; });

        // Emission ended at 0.5 s, but particles born just before that live until about 0.8 s, so
        // the system has stopped emitting while some are still alive. At 1.1 s all are gone.
        host.StepSeconds(0.6f);
        Assert.False(ps.IsEmitting);
        host.StepSeconds(0.5f);

        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Looping_EachCycle_RepeatsTheBurst()
    {
        using var host = new HeadlessHost(0.05f);
        var ps = Emitter(p => { p.emissionRate = 0f; p.burstCount = 4; p.duration = 0.5f; p.startLifetime = 10f; });

        // Cycles start at 0, 0.5 and 1 s, so three bursts of 4 give 12, and none has reached its
        // lifetime of 10 s.
        host.StepSeconds(1.2f);

        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Emit_BeyondCapacity_KeepsAtMaxParticles()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p => { p.playOnAwake = false; p.maxParticles = 5; });

        ps.Emit(50);

        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_SpeedMovesThemAlongTheCone()
    {
        using var host = new HeadlessHost(0.02f);
        // With no cone angle and no radius the particle leaves the origin straight up, so 2 units
        // per second for 1 s ends at Y = 2.
        var rising = Emitter(p => { p.playOnAwake = false; p.coneAngle = 0f; p.shapeRadius = 0f; p.startSpeed = 2f; p.startLifetime = 5f; });
        var falling = Emitter(p => { p.playOnAwake = false; p.startSpeed = 0f; p.gravity = 1f; p.startLifetime = 5f; });
        rising.Emit(1);
        falling.Emit(1);

        host.StepSeconds(1f);

        Assert.Equal(2f, rising.Particles[0].Position.Y, 1);
        // Half of 9.8 times 1 s squared is 4.9. Comparing at zero decimals rounds both sides to
        // whole units, which absorbs the error of stepping in 0.02 s slices.
        Assert.Equal(-4.9f, falling.Particles[0].Position.Y, 0);
    }

    [Fact]
    public void Emit_FollowsEntityPoseAndScale()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p => { p.playOnAwake = false; p.shape = ParticleShape.Point; p.startSize = 0.5f; });
        ps.Transform.Position = new Vector3(3f, 1f, -2f);
        ps.Transform.LocalScale = new Vector3(2f);

        ps.Emit(3);

        foreach (var p in ps.Particles)
        {
            Assert.Equal(new Vector3(3f, 1f, -2f), p.Position);
            // The start size of 0.5 is doubled by the entity's scale of 2.
            Assert.Equal(1f, p.StartSize, 4);
        }
    }

    [Fact]
    public void Play_WhileInactiveThenDisabled_ClearsParticles()
    {
        using var host = new HeadlessHost(0.05f);
        var ps = Emitter(p => p.emissionRate = 50f);
        host.Step(5);
        Assert.True(ps.ParticleCount > 0);

        ps.Entity.SetActive(false);

        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ColorAt_FadesInThenTowardsEndColour()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p => { p.startColor = Color.White; p.endColor = new Color(1f, 1f, 1f, 0f); p.fadeIn = 0.2f; });

        Assert.Equal(0f, ps.ColorAt(0f).A, 3);
        // Age 0.1 is halfway through the fade-in of 0.2, which gives 0.5, and the blend from alpha
        // 1 to 0 has reached 0.9. From age 0.2 on only the blend counts.
        Assert.Equal(0.5f * 0.9f, ps.ColorAt(0.1f).A, 3);
        Assert.Equal(0.5f, ps.ColorAt(0.5f).A, 3);
        Assert.Equal(0f, ps.ColorAt(1f).A, 3);
    }
}
