using Grinder.Engine.Audio;
using Raylib_cs;

namespace Grinder.Desktop.Audio;

/// <summary>One voice on the Raylib device: a sound alias for single plays, a music stream for loops.</summary>
internal sealed class RaylibVoice
{
    public RaylibVoice(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; }

    public bool Loop;
    public bool Playing;
    public bool Paused;
    public bool HeldByGlobalPause;
    public float Volume = 1f;
    public float Pitch = 1f;
    public Sound Sound;
    public bool HasSound;
    public Music Music;
    public bool HasMusic;
}
