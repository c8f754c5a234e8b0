using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Engine.Tweening;
using Grinder.Game.Audio;
using Grinder.Game.Flow;

namespace Grinder.Game.Presentation;

/// <summary>
/// The moment a level is passed: confetti bursts over the belt, the camera gives a short punch and the phone
/// pulses when vibration is on. The jingle is the level-complete sound, under the sound setting.
/// </summary>
public sealed class LevelCompleteCelebration : GameStatedBehaviour
{
    [Authored] private ParticleSystem?[] confetti = Array.Empty<ParticleSystem?>();
    [Authored] private Transform? cameraTransform;
    [Authored] private Vector3 cameraPunch = new(0f, -0.4f, -0.6f);
    [Authored] private float cameraPunchTime = 0.45f;

    /// <summary>Times the celebration ran in this level.</summary>
    public int Played { get; private set; }

    protected override void OnStateChange(GameStates state)
    {
        if (state != GameStates.LEVELCOMPLETE) return;
        Played++;
        for (var i = 0; i < confetti.Length; i++) confetti[i]?.Play();
        cameraTransform?.TweenPunchPosition(cameraPunch, cameraPunchTime, 6, 0.6f);
        var vibration = VibrationManager.Instance;
        if (vibration != null && vibration.IsVibrationEnabled) vibration.VibrateTransient();
    }
}
