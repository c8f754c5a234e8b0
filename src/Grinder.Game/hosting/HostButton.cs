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
}
