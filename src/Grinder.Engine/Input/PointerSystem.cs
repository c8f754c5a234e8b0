using Grinder.Engine.Core;

namespace Grinder.Engine.Input;

/// <summary>Sends pointer down, drag and up hooks to the behaviours of the collider under the pointer.</summary>
public sealed class PointerSystem : EngineSystem
{
}
