using Grinder.Engine.Core;

namespace Grinder.Engine.Audio;

/// <summary>Drives audio sources through the host's audio backend.</summary>
public sealed class AudioSystem : EngineSystem
{
}
