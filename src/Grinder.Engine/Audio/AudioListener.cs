using Grinder.Engine.Core;

namespace Grinder.Engine.Audio;

/// <summary>
/// The ears of the game. Its statics are the global controls: <see cref="Pause"/> holds all audio output
/// (sources keep their playing state and continue when it is lifted) and <see cref="Volume"/> scales it.
/// The component itself marks the listening entity (usually the camera).
/// </summary>
public sealed class AudioListener : Component
{
    private static bool _pause;
    private static float _volume = 1f;

    static AudioListener() => EngineRuntime.RegisterStaticReset(Reset);

    /// <summary>Holds every sound; applied to the backend at once.</summary>
    public static bool Pause
    {
        get => _pause;
        set
        {
            _pause = value;
            EngineRuntime.Current?.GetSystem<AudioSystem>()?.ApplyGlobalState();
        }
    }

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            EngineRuntime.Current?.GetSystem<AudioSystem>()?.ApplyGlobalState();
        }
    }

    private static void Reset()
    {
        _pause = false;
        _volume = 1f;
    }
}
