using Grinder.Engine.Core;

namespace Grinder.Game.Flow;

/// <summary>An analytics service that stays on this machine: it records its initialisation and sends nothing anywhere.</summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public bool IsInitialized { get; private set; }

    public int InitializeCalls { get; private set; }

    public void Initialize()
    {
        InitializeCalls++;
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("Analytics initialised (local, nothing is sent).");
    }
}
