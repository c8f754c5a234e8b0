namespace Grinder.Game.Hosting;

/// <summary>The buttons of the game's screens that a host (the bot) may press.</summary>
public enum HostButton
{
    Play,
    Next,
    TryAgain,
    SpeedUpgrade,
    DurabilityUpgrade,
    SizeUpgrade,
    IncomeUpgrade,
    Shop,
    /// <summary>The button that opens the settings panel.</summary>
    Settings,
    /// <summary>The settings panel's close button.</summary>
    CloseSettings,
}
