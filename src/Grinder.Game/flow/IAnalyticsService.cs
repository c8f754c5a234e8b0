namespace Grinder.Game.Flow;

/// <summary>The analytics service: initialised once at start; the game sends it nothing else.</summary>
public interface IAnalyticsService
{
    bool IsInitialized { get; }

    void Initialize();
}
