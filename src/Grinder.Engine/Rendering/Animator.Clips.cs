/*
 * Turns parameter values into clip weights and lays the weighted offsets over the entity's local
 * pose. Advance syncs the clip states with the clips array, moves each weight, then lets ApplyPose
 * or RemoveOffsets write the transform. The offsets written last stay in the applied fields, and
 * _posing tells whether the transform contains them. BasePose subtracts them on that basis, so
 * transform, applied fields and flag must change together.
 */
using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Rendering;

public sealed partial class Animator
{
    private readonly record struct Parameter(AnimatorParameterKind Kind, bool Value);

    private struct ClipState
    {
        public int Hash;
        public float Weight;
        public float Phase;
        public bool Playing;
        public float Clock;
    }

    /// <summary>Moves every clip's weight by <paramref name="dt"/> seconds and poses the entity.</summary>
    public void Advance(float dt)
    {
        EnsureParameters();
        var any = false;
        for (var i = 0; i < clips.Length; i++)
        {
            ref var s = ref _states[i];
            var clip = clips[i];
            var rate = dt / Math.Max(clip.duration, 1e-3f);
            if (clip.kind == AnimatorParameterKind.Bool)
            {
                var on = _parameters.TryGetValue(s.Hash, out var p) && p.Value;
                // Phase moves linearly and turns back from where it is: with duration 0.3 and dt
                // 0.1 it takes three steps from 0 to 1.
                s.Phase = Math.Clamp(s.Phase + (on ? rate : -rate), 0f, 1f);
                s.Weight = Smooth(s.Phase);
                s.Clock = s.Weight > 0f ? s.Clock + dt : 0f;
            }
            else
            {
                if (!s.Playing && _parameters.TryGetValue(s.Hash, out var p) && p.Value)
                {
                    // The first idle clip in array order uses up the trigger; one set during play
                    // waits and replays the clip afterwards.
                    _parameters[s.Hash] = p with { Value = false };
                    s.Playing = true;
                    s.Phase = 0f;
                }
                if (s.Playing)
                {
                    s.Phase += rate;
                    if (s.Phase >= 1f) { s.Phase = 0f; s.Playing = false; }
                }
                // Half a sine wave: weight is 0 at phase 0, 1 at 0.5, and back near 0 at the end.
                s.Weight = s.Playing ? MathF.Sin(s.Phase * MathF.PI) : 0f;
            }
            any |= s.Weight > 0f;
        }
        if (any) ApplyPose();
        else if (_posing) RemoveOffsets();
    }

    private void ApplyPose()
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        for (var i = 0; i < clips.Length; i++)
        {
            var w = _states[i].Weight;
            if (w <= 0f) continue;
            var clip = clips[i];
            // The factor swings between 0.5 and 1, starting near 1 because the clock restarts
            // whenever the weight reaches 0.
            if (clip.wobble > 0f && clip.kind == AnimatorParameterKind.Bool) w *= 0.75f + 0.25f * MathF.Cos(_states[i].Clock * clip.wobble * MathF.Tau);
            position += clip.positionOffset * w;
            rotation *= EulerMath.FromEuler(clip.rotationOffset * w);
            // The floor keeps the applied scale above zero, since BasePose divides by it.
            scale *= Vector3.Max(Vector3.Lerp(Vector3.One, clip.scaleFactor, w), new Vector3(1e-4f));
        }
        // Must be read before the transform and applied fields are overwritten below.
        var (basePosition, baseRotation, baseScale) = BasePose();
        Transform.LocalPosition = basePosition + position;
        Transform.LocalRotation = baseRotation * rotation;
        Transform.LocalScale = baseScale * scale;
        _appliedPosition = position;
        _appliedRotation = rotation;
        _appliedScale = scale;
        _posing = true;
    }

    private void RemoveOffsets()
    {
        var (position, rotation, scale) = BasePose();
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        Transform.LocalScale = scale;
        _appliedPosition = Vector3.Zero;
        _appliedRotation = Quaternion.Identity;
        _appliedScale = Vector3.One;
        _posing = false;
    }

    // The local pose without the offsets this animator laid over it last.
    private (Vector3, Quaternion, Vector3) BasePose()
    {
        var t = Transform;
        if (!_posing) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        // Each offset is undone on the side it was applied: a base scale of 2 shown as 3 under a
        // factor of 1.5 gives 2 again.
        return (t.LocalPosition - _appliedPosition, t.LocalRotation * Quaternion.Inverse(_appliedRotation), t.LocalScale / _appliedScale);
    }

    private void EnsureParameters()
    {
        // Compares the array reference only, so renaming a parameter inside the same array does
        // not rebuild the table.
        if (ReferenceEquals(_builtFor, clips)) return;
        _builtFor = clips;
        var old = _parameters.Count > 0 ? new Dictionary<int, Parameter>(_parameters) : null;
        _parameters.Clear();
        _states = new ClipState[clips.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            var hash = StringToHash(clips[i].parameter);
            _states[i].Hash = hash;
            // Clips may share a parameter; the first one naming it sets its kind.
            if (_parameters.ContainsKey(hash)) continue;
            var kept = old != null && old.TryGetValue(hash, out var p) && p.Kind == clips[i].kind && p.Value;
            _parameters[hash] = new Parameter(clips[i].kind, kept);
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
