using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Rendering;

/// <summary>
/// Bool and trigger parameters addressed by hashed name (<see cref="StringToHash"/>), driving the
/// procedural <see cref="clips"/>. The parameters are the ones the clips name. Each frame (its update,
/// scaled time times <see cref="speed"/>) the clips' weights move and their weighted offsets are laid over
/// the entity's local pose: last frame's offsets are taken off first, so other code may move the entity
/// meanwhile. A parameter no clip names is refused with a warning.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private readonly Dictionary<int, Parameter> _parameters = new();
    private ClipState[] _states = Array.Empty<ClipState>();
    private AnimatorClip[]? _builtFor;
    private Vector3 _appliedPosition;
    private Quaternion _appliedRotation = Quaternion.Identity;
    private Vector3 _appliedScale = Vector3.One;
    private bool _posing;

    public AnimatorClip[] clips = Array.Empty<AnimatorClip>();

    [Min(0)]
    public float speed = 1f;

    /// <summary>A stable 32-bit id of a parameter name (FNV-1a of its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        var h = 2166136261u;
        for (var i = 0; i < name.Length; i++)
        {
            h ^= name[i];
            h *= 16777619u;
        }
        return unchecked((int)h);
    }

    public bool HasParameter(int hash)
    {
        EnsureParameters();
        return _parameters.ContainsKey(hash);
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int hash, bool value) => SetBool(hash, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int hash)
    {
        EnsureParameters();
        return _parameters.TryGetValue(hash, out var p) && p.Kind == AnimatorParameterKind.Bool && p.Value;
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void SetTrigger(int hash) => SetTrigger(hash, null);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        EnsureParameters();
        if (_parameters.TryGetValue(hash, out var p) && p.Kind == AnimatorParameterKind.Trigger) _parameters[hash] = p with { Value = false };
    }

    /// <summary>True while a trigger is set and not yet used by a clip.</summary>
    public bool IsTriggerSet(int hash)
    {
        EnsureParameters();
        return _parameters.TryGetValue(hash, out var p) && p.Kind == AnimatorParameterKind.Trigger && p.Value;
    }

    /// <summary>Current weight (0..1) of the clip at <paramref name="index"/>.</summary>
    public float GetClipWeight(int index)
    {
        EnsureParameters();
        return _states[index].Weight;
    }

    protected override void OnEnable()
    {
        EnsureParameters();
        _posing = false;
    }

    protected override void OnDisable()
    {
        if (_posing) RemoveOffsets();
    }

    protected override void Update() => Advance(Core.Time.DeltaTime * speed);

    private void SetBool(int hash, bool value, string? name)
    {
        if (!TryGet(hash, AnimatorParameterKind.Bool, name, out var p)) return;
        _parameters[hash] = p with { Value = value };
    }

    private void SetTrigger(int hash, string? name)
    {
        if (!TryGet(hash, AnimatorParameterKind.Trigger, name, out var p)) return;
        _parameters[hash] = p with { Value = true };
    }

    private bool TryGet(int hash, AnimatorParameterKind kind, string? name, out Parameter p)
    {
        EnsureParameters();
        if (_parameters.TryGetValue(hash, out p) && p.Kind == kind) return true;
        var label = name != null ? $"'{name}'" : $"with hash {hash}";
        Log.Warning($"Animator on '{Entity.Name}' has no {kind.ToString().ToLowerInvariant()} parameter {label}.");
        return false;
    }
}
