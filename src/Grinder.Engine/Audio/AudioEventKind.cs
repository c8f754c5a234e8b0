namespace Grinder.Engine.Audio;

/// <summary>What a <see cref="RecordingAudioBackend"/> saw.</summary>
public enum AudioEventKind
{
    CreateVoice,
    DestroyVoice,
    Play,
    Stop,
    Pause,
    Resume,
    Seek,
    OneShot,
    GlobalPause,
    GlobalResume,
}
