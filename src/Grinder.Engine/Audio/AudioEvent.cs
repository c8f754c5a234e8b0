namespace Grinder.Engine.Audio;

/// <summary>One call seen by a <see cref="RecordingAudioBackend"/>: the voice (0 for global ones) and the clip id.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string ClipId);
