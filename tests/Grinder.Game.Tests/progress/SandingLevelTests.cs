/*
 * Plays whole levels by pressing and releasing through a LevelPlayer and checks what the outcome
 * leaves in the save. Each test builds its own GameTestKit and calls Play first, then either plays
 * carefully to the win, holds the button until the grinder bursts, or taps once to dismiss the
 * hint.
 */
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.Progress;

/// <summary>Shipped levels played through the pointer.</summary>
public class SandingLevelTests
{
    [Fact]
    public void SpawningLevel_PlayedCarefully_IsCompletedAndPays()
    {
        using var kit = new GameTestKit();
        var player = new LevelPlayer(kit);
        player.Play();
        Assert.True(player.PlayCarefully(() => player.State == GameStates.LEVELCOMPLETE));
        Assert.True(SaveManager.Instance!.GetCurrentCurrency() > 0f);
        Assert.Equal(2, PlayerLevelStore.GetCurrentLevel());
        // The fallback of -1 tells a checkpoint stored as 0 from a missing one, which would fail
        // here.
        Assert.Equal(0, SaveManager.Instance.GetInt(GlobalConsts.CheckPoint, -1, SaveSystemType.Preferences));
    }

    [Fact]
    public void HoldingOnAtLowDurability_BreaksTheGrinder_AndLosesTheLevel()
    {
        using var kit = new GameTestKit();
        var player = new LevelPlayer(kit);
        player.Play();
        player.PressButton();
        kit.Host.WaitUntil("the grinder bursts and the game is over", () => player.State == GameStates.GAMEOVER, 60 * 120);
        Assert.False(player.Sanding.sandingController!.CanAvailable);
        // A lost level leaves a checkpoint of 1 or more, where the completed one above leaves 0.
        Assert.True(SaveManager.Instance!.GetInt(GlobalConsts.CheckPoint, 0, SaveSystemType.Preferences) >= 1);
    }

    [Fact]
    public void HoldHint_ShowsUntilTheFirstPressOfTheLevel()
    {
        using var kit = new GameTestKit();
        var player = new LevelPlayer(kit);
        player.Play();
        var hint = Entity.FindFirstOfType<HoldHint>()!.Entity.Transform.GetChild(0).Entity;
        Assert.Equal("Hold", hint.Name);
        Assert.True(hint.ActiveSelf);

        player.PressButton();
        player.ReleaseButton();
        kit.Step(10);

        Assert.False(hint.ActiveSelf);
    }
}
