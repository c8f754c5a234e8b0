using Grinder.Desktop.Reporting;
using Grinder.Engine.Core;

namespace Grinder.Desktop.Window;

/// <summary>Ways for a tool (the window benchmark) to take part in a window run: after the game has booted, and when to stop.</summary>
public sealed class WindowHooks
{
    /// <summary>Called once the game has booted in the runtime, before the first frame.</summary>
    public Action<EngineRuntime>? Booted { get; init; }

    /// <summary>Checked after every frame with the figures of play so far; true ends the run as --frames would.</summary>
    public Func<GameplayFigures, bool>? Stop { get; init; }
}
