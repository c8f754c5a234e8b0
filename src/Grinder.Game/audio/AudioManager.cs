using Grinder.Engine.Audio;
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Game.Audio;

/// <summary>
/// Owns the game's sounds: each authored <see cref="Sound"/> gets an audio source and is found by name.
/// The sound setting holds or lifts the global audio pause; it never touches single sources.
/// </summary>
public sealed class AudioManager : SingletonBehaviour<AudioManager>
{
    public Sound[] sounds = Array.Empty<Sound>();

    private Dictionary<string, Sound>? _soundDic;

    public void Play(string audioName) => GetSound(audioName)?.Play();

    public void Stop(string audioName) => GetSound(audioName)?.Stop();

    public void Pause(string audioName) => GetSound(audioName)?.Pause();

    /// <summary>The sound under <paramref name="audioName"/>, or null with the error "Sound Not Exists".</summary>
    public Sound? GetSound(string audioName)
    {
        if (_soundDic != null && _soundDic.TryGetValue(audioName, out var sound)) return sound;
        Log.Error("Sound Not Exists");
        return null;
    }

    protected override void OnEnable() => PlayerSettingStore.OnSettingChange += OnSettingChanged;

    protected override void OnDisable() => PlayerSettingStore.OnSettingChange -= OnSettingChanged;

    protected override void Start()
    {
        Entity.DontDestroyOnLoad(Entity);
        SetSoundSetting();
        _soundDic = new Dictionary<string, Sound>();
        foreach (var sound in sounds)
        {
            sound.SetSource(Entity.AddComponent<AudioSource>());
            if (!_soundDic.TryAdd(sound.name, sound))
            {
                Log.Error($"An item with the same key has already been added. Key: {sound.name}");
                return;
            }
        }
    }

    private static void SetSoundSetting() => AudioListener.Pause = !PlayerSettingStore.IsSoundEnabled();

    private void OnSettingChanged(SettingType settingType)
    {
        if (settingType == SettingType.IsSoundEnabled) SetSoundSetting();
    }
}
