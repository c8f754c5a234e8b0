/*
 * Names the states that GameManager.SetState switches on and broadcasts to subscribers.
 */
namespace Grinder.Game.Flow;

/// <summary>The game's states.</summary>
public enum GameStates
{
    MENU = 0,
    GAME = 1,
    LEVELCOMPLETE = 2,
    GAMEOVER = 3,
}
