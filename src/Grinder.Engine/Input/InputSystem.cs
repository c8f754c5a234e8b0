using Grinder.Engine.Core;

namespace Grinder.Engine.Input;

/// <summary>Reads the host's input state at the start of each frame.</summary>
public sealed class InputSystem : EngineSystem
{
}
