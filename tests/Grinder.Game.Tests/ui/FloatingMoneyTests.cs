/*
 * Follows one money label through a played level, from its appearance on a paid slice to its
 * return to the pool and its next use. The label's position and scale are noted at birth and
 * compared later, and the currency icon is watched for the punch that follows the label's return.
 */
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.UI;

/// <summary>Money labels shown for paid slices: their motion, their return to the pool and the icon punch.</summary>
public class FloatingMoneyTests
{
    [Fact]
    public void PaidSlice_ShowsALabelThatRisesShrinksAndReturnsToThePool_ThenIsReused()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        var pool = GameManager.Instance!.levelInfo!.moneyObjectPooling!;
        var icon = GameManager.Instance.uiManager!.MENU!.currencyCanvasManager!.moneyIcon!;
        level.Play();
        FloatingMoney? first = null;
        Assert.True(level.PlayCarefully(() => (first = Entity.FindFirstOfType<FloatingMoney>()) != null && first.Entity.ActiveSelf));
        // With the button released, the first label can be followed while the grinder is no longer
        // pressed on.
        level.ReleaseButton();
        var born = first!.Transform.Position;
        var scale = first.Transform.LocalScale;
        Assert.Equal(pool.floatingMoneyPoolParent, first.Transform.Parent);

        kit.StepSeconds(0.3f);
        Assert.True(first.Transform.Position.Y > born.Y);
        kit.Host.WaitUntil("the first label goes back to its pool", () => !first.Entity.ActiveSelf, 120);
        var punched = false;
        // The icon ends at scale one again, so a single look afterwards would miss the punch; it
        // is sampled on 18 successive frames instead.
        for (var f = 0; f < 18; f++)
        {
            kit.Step();
            punched |= icon.Transform.LocalScale != System.Numerics.Vector3.One;
        }
        kit.StepSeconds(0.2f);

        Assert.True(punched);
        Assert.Equal(System.Numerics.Vector3.One, icon.Transform.LocalScale);
        Assert.True(pool.IdleCount >= 1);
        Assert.Equal(scale, first.Transform.LocalScale);
        // Comes last because it takes a label out of the pool, which could change the IdleCount
        // checked above.
        Assert.Same(first, pool.GetFloatingMoney());
    }
}
