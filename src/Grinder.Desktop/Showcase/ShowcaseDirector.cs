using System.Numerics;
using Grinder.Engine.Audio;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Showcase;

/// <summary>
/// Plays the showcase by itself: the button is held for a while and let go, the belt scrolls and carries
/// the objects into the grinder, each slice pays money and shows a floating label, the grinder heats up
/// (redder, smoking) and cools down, a finished object bursts into fragments and comes round again.
/// </summary>
public sealed partial class ShowcaseDirector : Behaviour
{
    public const float HoldSeconds = 3.4f;
    public const float ReleaseSeconds = 1.1f;
    public const float BeltSpeed = 1.5f;
    public const float SliceLength = 0.22f;
    public const int LevelGoal = 400;

    private static readonly Color Steel = Color.White;
    private static readonly Color CapUp = new(0.95f, 0.27f, 0.33f);
    private static readonly Color CapDown = new(0.35f, 0.85f, 0.4f);

    public MeshRenderer? belt;
    public Transform? rotor;
    public MeshRenderer? drum;
    public readonly List<MeshRenderer> blades = new();
    public SkinnedMeshRenderer? button;
    public ParticleSystem? buttonLight;
    public ParticleSystem? smoke;
    public ParticleSystem? sparks;
    public ParticleSystem? fragments;
    public readonly List<ShowcaseItem> items = new();
    public AudioSource? hum;
    public AudioSource? effects;
    public AudioClip? tick;
    public AudioClip? coin;
    public AudioClip? click;
    public AudioClip? burst;
    public AudioClip? jingle;

    private float _clock;
    private bool _held;
    private float _press;
    private float _speed;
    private float _spin;
    private float _grindSeconds;
    private int _slices;

    /// <summary>Money earned so far.</summary>
    public int Money { get; private set; } = 1250;

    /// <summary>Progress of the current level, 0..1.</summary>
    public float LevelProgress { get; private set; }

    public int Level { get; private set; } = 3;

    /// <summary>Heat of the grinder, 0 (cool) to 1 (about to burst).</summary>
    public float Heat { get; private set; }

    public bool IsHeld => _held;

    /// <summary>Floating money labels (world position, age in seconds, amount), oldest first.</summary>
    public IReadOnlyList<MoneyPopup> Popups => _popups;

    protected override void Start()
    {
        var audio = EngineRuntime.Require().GetSystem<AudioSystem>();
        if (audio != null)
        {
            foreach (var clip in new[] { tick, coin, click, burst, jingle })
            {
                if (clip != null) audio.Preload(clip);
            }
        }

        var z = ShowcaseScene.CutZ + 0.9f;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.Root.CollectInChildren(item.Renderers, includeInactive: true);
            item.BackZ = z + item.Length;
            z = item.BackZ + 0.9f;
            Place(item);
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _clock += dt;
        var cycle = _clock % (HoldSeconds + ReleaseSeconds);
        var held = cycle < HoldSeconds;
        if (held != _held)
        {
            _held = held;
            if (effects != null && click != null) effects.PlayOneShot(click, 0.6f);
            if (held) buttonLight?.Play();
            else buttonLight?.Stop();
        }

        _press = MoveTowards(_press, _held ? 100f : 0f, dt * 100f / 0.18f);
        button?.SetBlendShapeWeight(0, _press);
        if (button != null) button.material.color = Color.Lerp(CapUp, CapDown, _press / 100f);

        _speed = MoveTowards(_speed, _held ? 1f : 0f, dt * 3f);
        if (belt != null) belt.material.textureOffset += new Vector2(0f, -_speed * BeltSpeed / 0.9f * dt);
        _spin += _speed * 9f * dt;
        if (rotor != null) rotor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_spin);
        if (hum != null)
        {
            hum.volume = 0.15f + 0.45f * _speed;
            hum.pitch = 0.7f + 0.5f * _speed;
        }

        MoveItems(dt);
        UpdateHeat(dt);
        AdvancePopups(dt);
    }

    private void UpdateHeat(float dt)
    {
        Heat = Math.Clamp(Heat + (_grindSeconds > 0f ? 0.16f : -0.07f) * dt, 0f, 1f);
        if (Heat >= 1f) Overheat();
        _grindSeconds = Math.Max(_grindSeconds - dt, 0f);
        var r = 1f - Heat;
        var heat = new Color(1f, r, r);
        if (drum != null) drum.material.color = Color.Lerp(Steel, heat, 0.85f) with { A = 1f };
        if (drum != null) drum.material.emission = new Color(Heat * 0.35f, Heat * 0.05f, 0f);
        if (smoke == null) return;
        if (Heat > 0.35f && !smoke.IsPlaying) smoke.Play();
        else if (Heat < 0.25f && smoke.IsPlaying) smoke.Stop();
        smoke.Transform.LocalScale = new Vector3(0.7f + Heat * 0.8f);
    }

    // The grinder bursts at full heat: a shower of drum fragments, then it starts cool again.
    private void Overheat()
    {
        Heat = 0f;
        if (fragments != null)
        {
            if (fragments.material != null) fragments.material.color = new Color(0.85f, 0.3f, 0.25f);
            fragments.Emit(60);
        }
        if (effects != null && burst != null) effects.PlayOneShot(burst, 0.8f);
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
}
