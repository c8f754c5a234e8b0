/*
 * Turns each clip once into native WAV bytes and a Raylib sound, then hands out the playable
 * handles built on them. Preload, PlayOneShot and EnsureNative all go through the cache in Clip.
 * EnsureNative gives a voice its music stream or sound alias when it is first played, and
 * ReleaseNative takes it back. Voices must be released before the clip data they draw on, the
 * order Dispose keeps.
 */
using System.Runtime.InteropServices;
using Grinder.Engine.Audio;
using Raylib_cs;

namespace Grinder.Desktop.Audio;

public sealed unsafe partial class RaylibAudioBackend
{
    public void Preload(AudioClip clip) => Clip(clip);

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        // A one-shot asked for while sound is held is dropped, not queued, so none burst out
        // together on resume.
        if (Held) return;
        var data = Clip(clip);
        if (!data.HasSound) return;
        var alias = data.FreeOneShot(OneShotVoicesPerClip);
        if (alias is not { } sound) return;
        Raylib.SetSoundVolume(sound, volume);
        // The sign is lost and zero is raised: -1.5 plays at 1.5, 0 at 0.01.
        Raylib.SetSoundPitch(sound, Math.Max(MathF.Abs(pitch), 0.01f));
        Raylib.PlaySound(sound);
    }

    private ClipData Clip(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var data)) return data;
        data = new ClipData(WaveEncoder.Encode(clip.Samples, AudioClip.SampleRate));
        _clips[clip] = data;
        return data;
    }

    /// <summary>
    /// Leaves an existing handle alone. If loading fails both flags stay false, so the voice is
    /// silent and the next Play tries again.
    /// </summary>
    private void EnsureNative(RaylibVoice v)
    {
        if (v.HasMusic || v.HasSound) return;
        var data = Clip(v.Clip);
        if (v.Loop)
        {
            var music = Raylib.LoadMusicStreamFromMemory(WavType, (byte*)data.Wav, data.WavLength);
            if (!Raylib.IsMusicValid(music) || music.Stream.Buffer == IntPtr.Zero) return;
            music.Looping = true;
            v.Music = music;
            v.HasMusic = true;
        }
        else
        {
            if (!data.HasSound) return;
            var alias = Raylib.LoadSoundAlias(data.Sound);
            if (!Raylib.IsSoundValid(alias)) return;
            v.Sound = alias;
            v.HasSound = true;
        }
        // Volume and pitch set before the handle existed were only stored on the voice, so they
        // are applied now.
        if (v.HasMusic) { Raylib.SetMusicVolume(v.Music, v.Volume); Raylib.SetMusicPitch(v.Music, v.Pitch); }
        else { Raylib.SetSoundVolume(v.Sound, v.Volume); Raylib.SetSoundPitch(v.Sound, v.Pitch); }
    }

    /// <summary>
    /// Keeps Volume and Pitch, so SetLoop can drop the handle and let Play rebuild the voice as the
    /// other kind.
    /// </summary>
    private static void ReleaseNative(RaylibVoice v)
    {
        if (v.HasMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            v.HasMusic = false;
        }
        if (v.HasSound)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            v.HasSound = false;
        }
        v.Playing = false;
        v.HeldByGlobalPause = false;
    }

    private static sbyte* WavType => (sbyte*)WavTypeBytes;

    /// <summary>
    /// Raylib picks the decoder by this file extension.
    /// </summary>
    private static readonly IntPtr WavTypeBytes = Marshal.StringToHGlobalAnsi(".wav");

    /// <summary>A clip's WAV bytes in native memory (music streams read them while playing), its sound and one-shot aliases.</summary>
    private sealed class ClipData
    {
        private readonly List<Sound> _oneShots = new();

        public ClipData(byte[] wav)
        {
            WavLength = wav.Length;
            Wav = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>((void*)Wav, wav.Length));
            var wave = Raylib.LoadWaveFromMemory(WavType, (byte*)Wav, WavLength);
            if (Raylib.IsWaveValid(wave))
            {
                Sound = Raylib.LoadSoundFromWave(wave);
                HasSound = Raylib.IsSoundValid(Sound);
                // The sound holds its own copy of the samples, so the decoded wave can go.
                Raylib.UnloadWave(wave);
            }
        }

        public IntPtr Wav { get; }

        public int WavLength { get; }

        public Sound Sound { get; }

        public bool HasSound { get; }

        /// <summary>
        /// Reuses the first alias that has finished, else adds one while under the limit; with a
        /// limit of 6, a seventh overlapping play gets null and is skipped.
        /// </summary>
        public Sound? FreeOneShot(int limit)
        {
            for (var i = 0; i < _oneShots.Count; i++)
            {
                if (!Raylib.IsSoundPlaying(_oneShots[i])) return _oneShots[i];
            }
            if (_oneShots.Count >= limit) return null;
            var alias = Raylib.LoadSoundAlias(Sound);
            if (!Raylib.IsSoundValid(alias)) return null;
            _oneShots.Add(alias);
            return alias;
        }

        public void HoldOneShots(bool hold)
        {
            for (var i = 0; i < _oneShots.Count; i++)
            {
                if (hold) Raylib.PauseSound(_oneShots[i]);
                else Raylib.ResumeSound(_oneShots[i]);
            }
        }

        /// <summary>
        /// Aliases share the sound's sample data, so they are unloaded before it.
        /// </summary>
        public void Release()
        {
            for (var i = 0; i < _oneShots.Count; i++) Raylib.UnloadSoundAlias(_oneShots[i]);
            _oneShots.Clear();
            if (HasSound) Raylib.UnloadSound(Sound);
            NativeMemory.Free((void*)Wav);
        }
    }
}
