using Grinder.Game.Flow;

namespace Grinder.Game.Audio;

/// <summary>Plays the level-complete jingle when a level is passed.</summary>
public sealed class StateSounds : GameStatedBehaviour
{
    protected override void OnStateChange(GameStates state)
    {
        if (state == GameStates.LEVELCOMPLETE) AudioManager.Instance?.Play(GameSoundNames.LevelComplete);
    }
}
