using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU in a preallocated array with a live count. While playing it emits
/// <see cref="emissionRate"/> particles per second and <see cref="burstCount"/> at the start of each cycle
/// of <see cref="duration"/> seconds; a non-looping system stops emitting after one cycle. Particles live in
/// world space; their size and the emitter shape follow the entity's scale. Advanced once per frame in its
/// update with the scaled frame time. Colour goes from <see cref="startColor"/> to <see cref="endColor"/>
/// over a particle's life (faded in over <see cref="fadeIn"/> of it), size from <see cref="startSize"/> to
/// <see cref="startSize"/> × <see cref="endSizeFactor"/>.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private ParticleRandom _random;
    private float _elapsed;
    private float _emitDebt;
    private bool _playing;
    private bool _seeded;

    public bool playOnAwake = true;

    public bool looping = true;

    /// <summary>Seconds of one emission cycle.</summary>
    [Min(0.01)]
    public float duration = 5f;

    [Range(1, 100000)]
    public int maxParticles = 200;

    /// <summary>Particles per second while emitting.</summary>
    [Min(0)]
    public float emissionRate = 10f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    [Min(0)]
    public int burstCount;

    [Min(0.01)]
    public float startLifetime = 1.5f;

    /// <summary>Each particle's lifetime, speed and size vary by up to this fraction.</summary>
    [Range(0, 1)]
    public float variation = 0.25f;

    public float startSpeed = 2f;

    [Min(0)]
    public float startSize = 0.3f;

    [Min(0)]
    public float endSizeFactor = 1f;

    public Color startColor = Color.White;

    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Fraction of the life over which a particle fades in from transparent.</summary>
    [Range(0, 1)]
    public float fadeIn = 0.1f;

    /// <summary>Multiples of 9.81 m/s² pulling down.</summary>
    public float gravity;

    /// <summary>Fraction of velocity lost per second.</summary>
    [Min(0)]
    public float drag;

    public ParticleShape shape = ParticleShape.Cone;

    [Min(0)]
    public float shapeRadius = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    [Range(0, 90)]
    public float coneAngle = 25f;

    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;

    /// <summary>Tints and textures the particles; null draws soft white spots (or white meshes).</summary>
    public Material? material;

    /// <summary>Mesh drawn per particle in <see cref="ParticleRenderMode.Mesh"/>, sized 1 and scaled by the particle size.</summary>
    public MeshShape meshShape = MeshShape.Box;

    /// <summary>Tumbling speed of mesh particles in degrees per second (each gets up to this much).</summary>
    public float spinSpeed = 360f;

    /// <summary>0 picks a seed from the entity.</summary>
    public int randomSeed;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its particles have died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>New particles are being made.</summary>
    public bool IsEmitting => _playing && (looping || _elapsed < duration);

    /// <summary>Some particles are alive.</summary>
    public bool IsAlive => ParticleCount > 0;

    public int ParticleCount { get; private set; }

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, ParticleCount);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _elapsed;

    /// <summary>Starts emitting from the beginning of a cycle (with its burst); nothing happens if already playing.</summary>
    public void Play()
    {
        if (_playing) return;
        EnsureStorage();
        _playing = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitDebt = 0f;
        if (clear) Clear();
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit).</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        if (count <= 0) return;
        var world = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        var scale = UniformScale(Transform.LossyScale);
        for (var i = 0; i < count && ParticleCount < _particles.Length; i++) Spawn(world, rotation, scale);
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsureStorage();
        Integrate(dt);
        if (_playing) AdvanceEmission(dt);
    }

    protected override void OnEnable()
    {
        RenderRegistry.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        RenderRegistry.Remove(this);
        Stop(clear: true);
    }

    protected override void Update() => Simulate(Core.Time.DeltaTime);
}
