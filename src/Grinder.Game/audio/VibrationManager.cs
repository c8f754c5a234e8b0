using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Game.Audio;

/// <summary>Follows the vibration setting. The desktop has no haptics, so the pulses do nothing.</summary>
public sealed class VibrationManager : SingletonBehaviour<VibrationManager>
{
    private bool _isVibrationEnabled = true;

    /// <summary>The copy of the stored vibration setting.</summary>
    public bool IsVibrationEnabled => _isVibrationEnabled;

    /// <summary>A light pulse: no effect on this platform.</summary>
    public void VibrateLight()
    {
    }

    /// <summary>A transient pulse: no effect on this platform.</summary>
    public void VibrateTransient()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        Entity.DontDestroyOnLoad(Entity);
    }

    protected override void Start() => _isVibrationEnabled = PlayerSettingStore.IsVibrationEnabled();

    protected override void OnEnable() => PlayerSettingStore.OnSettingChange += OnSettingChanged;

    protected override void OnDisable() => PlayerSettingStore.OnSettingChange -= OnSettingChanged;

    private void OnSettingChanged(SettingType settingType)
    {
        if (settingType != SettingType.IsVibrationEnabled) return;
        _isVibrationEnabled = PlayerSettingStore.IsVibrationEnabled();
    }
}
