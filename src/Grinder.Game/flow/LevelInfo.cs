/*
 * Publishes a level's shared objects by registering itself with GameManager in Awake, so the
 * GameManager instance must already exist.
 */
using Grinder.Engine.Core;
using Grinder.Game.Nails;
using Grinder.Game.Persistence;
using Grinder.Game.Progress;
using Grinder.Game.Spawning;
using Grinder.Game.UI;

namespace Grinder.Game.Flow;

/// <summary>The registry of one level scene, reached through <c>GameManager.Instance.levelInfo</c>.</summary>
public sealed class LevelInfo : Behaviour
{
    public MoneyObjectPooling? moneyObjectPooling;

    public SpawnManager? spawnManager;

    public LevelProgressBar? levelProgressBar;

    public SwipeObjectTutorial? swipeObjectTutorial;

    protected override void Awake()
    {
        GameManager.Instance!.levelInfo = this;
        // Registration comes first so that MENU subscribers can already reach this level; on level
        // 1 the state is left unchanged.
        if (PlayerLevelStore.GetCurrentLevel() != 1) GameManager.Instance.SetState(GameStates.MENU);
    }
}
