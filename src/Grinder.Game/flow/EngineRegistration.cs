using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Game.Flow;

/// <summary>
/// What the game tells the engine before any of its code runs: its static events, which every new runtime
/// empties, and its layer names. Runs once, when the game assembly is first used, whatever the host
/// (window, headless, tests).
/// </summary>
internal static class EngineRegistration
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's one registration point with the engine; it has no other entry point that every host passes.")]
    internal static void Register()
    {
        EngineRuntime.RegisterStaticEvents(typeof(EngineRegistration).Assembly);
        Layers.UseGameTable(GameLayers.Table);
    }
}
