/*
 * Holds the service that GameManager initialises in Start; a static reset swaps in a fresh,
 * uninitialised LocalAnalyticsService.
 */
using Grinder.Engine.Core;

namespace Grinder.Game.Flow;

/// <summary>The analytics service of this run.</summary>
public static class Analytics
{
    static Analytics() => EngineRuntime.RegisterStaticReset(() => Service = new LocalAnalyticsService());

    public static IAnalyticsService Service { get; set; } = new LocalAnalyticsService();
}
