namespace Grinder.Engine.Audio;

/// <summary>The procedural sounds <see cref="SoundSynth"/> can make.</summary>
public enum SoundKind
{
    /// <summary>No synthesis: the clip holds recorded samples.</summary>
    None,

    /// <summary>A low saw and square blend with a little noise and a slow throb; loops seamlessly.</summary>
    Hum,

    /// <summary>A short soft knock.</summary>
    Tick,

    /// <summary>Two bright bell notes a fourth apart.</summary>
    Coin,

    /// <summary>A rising major arpeggio ending on a held chord.</summary>
    Jingle,

    /// <summary>A noise crack with a falling thump.</summary>
    Burst,

    /// <summary>A tiny click for buttons.</summary>
    Click,
}
