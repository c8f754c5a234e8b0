using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Game.Audio;
using Grinder.Game.Grinder;

namespace Grinder.Game.Presentation;

/// <summary>The grinder bursting shakes the camera hard and pulses the phone when vibration is on.</summary>
public sealed class BurstShake : Behaviour
{
    [Authored] private Transform? cameraTransform;
    [Authored] private float shakeTime = 0.6f;
    [Authored] private float shakeStrength = 0.35f;
    [Authored] private int shakeVibrato = 24;

    private Action? _onBreak;

    /// <summary>Times the camera was shaken in this level.</summary>
    public int Shaken { get; private set; }

    protected override void Awake() => _onBreak = Shake;

    protected override void OnEnable() => Sanding.OnSandingBreak += _onBreak;

    protected override void OnDisable() => Sanding.OnSandingBreak -= _onBreak;

    private void Shake()
    {
        Shaken++;
        cameraTransform?.TweenShakePosition(shakeTime, shakeStrength, shakeVibrato);
        var vibration = VibrationManager.Instance;
        if (vibration != null && vibration.IsVibrationEnabled) vibration.VibrateTransient();
    }
}
