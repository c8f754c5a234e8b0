namespace Grinder.Game.Audio;

/// <summary>Names of the sounds in the start scene's sound list that gameplay plays.</summary>
public static class GameSoundNames
{
    public const string Coin = "Coin";
    public const string Grinding = "Hum";
    public const string Burst = "Burst";
    public const string Upgrade = "Upgrade";
    public const string LevelComplete = "LevelComplete";
    public const string Click = "Click";
}
