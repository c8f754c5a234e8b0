/*
 * Plays a booted level up to one notable moment and checks that the matching effect appears and
 * then dies away. Each test notes the resting state, triggers the moment, advances the kit by a
 * short time to catch the effect, and then by a longer time to see it gone. Effects are measured
 * through their own counters as well as by camera position, colour or scale, so that one trigger
 * is seen to give one effect. LevelPlayer does the booting and input, and Entity lookups find the
 * parts on screen.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Persistence;
using Grinder.Game.Presentation;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.Presentation;

/// <summary>The moments of play marked on screen: a passed level, a burst grinder, a bought upgrade, a checkpoint.</summary>
public class MomentsTests
{
    [Fact]
    public void LevelPassed_ConfettiBurstsAndTheCameraPunchesThenSettlesWhereItWas()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        var camera = Camera.Main!.Transform;
        // Position is a struct, so this is a copy and does not follow the camera while it moves.
        var rest = camera.Position;
        var celebration = Entity.FindFirstOfType<LevelCompleteCelebration>()!;

        GameManager.Instance!.SetState(GameStates.LEVELCOMPLETE);
        // Short enough to land inside the punch; after the further 0.6 seconds below the camera
        // has to be exactly at rest, with no drift left over.
        kit.StepSeconds(0.1f);

        Assert.Equal(1, celebration.Played);
        Assert.True(Vector3.Distance(rest, camera.Position) > 0.05f, "the camera did not move");
        var confetti = Entity.FindAllOfType<ParticleSystem>().FindAll(p => p.Entity.Name.StartsWith("Confetti", StringComparison.Ordinal));
        // Needed because Assert.All passes on an empty list, so a level without confetti would
        // otherwise go unnoticed.
        Assert.NotEmpty(confetti);
        Assert.All(confetti, p => Assert.True(p.ParticleCount > 0, $"{p.Entity.Name} shows nothing"));
        kit.StepSeconds(0.6f);
        Assert.Equal(rest, camera.Position);
    }

    [Fact]
    public void GrinderBursts_TheCameraShakesThenSettlesWhereItWas()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        var camera = Camera.Main!.Transform;
        var rest = camera.Position;
        level.PressButton();
        // The order matters: the swipe contact comes first, and the object contact after it, with
        // the button held, makes the grinder burst.
        LevelPlayer.Probe(Sanding.SwipeObjectTag);
        LevelPlayer.Probe(Sanding.SandingObjectTag);
        kit.Host.WaitUntil("the grinder bursts", () => level.State == GameStates.GAMEOVER, 120);
        // A few frames past the game over give the shake time to move the camera visibly.
        kit.Step(3);

        Assert.Equal(1, Entity.FindFirstOfType<BurstShake>()!.Shaken);
        Assert.True(Vector3.Distance(rest, camera.Position) > 0.01f, "the camera did not shake");
        kit.StepSeconds(0.8f);
        Assert.Equal(rest, camera.Position);
    }

    [Theory]
    [InlineData(UpgradeType.SPEED, 60f, true)]
    [InlineData(UpgradeType.INCOME, 150f, true)]
    [InlineData(UpgradeType.DURABILITY, 10f, false)]
    public void UpgradeCard_PopsAPlusAndItsLevelText_OnlyWhenThePurchaseWentThrough(UpgradeType type, float balance, bool bought)
    {
        // A balance of 60 buys speed and 150 buys income, but 10 does not buy durability. The
        // refused case runs the same checks with the opposite results.
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        SaveManager.Instance!.AddToCurrentCurrency(balance);
        var pops = Entity.FindAllOfType<UpgradeCardPop>();
        // One pop for each of the four cards, so the loop further down can check that the other
        // three stay still.
        Assert.Equal(4, pops.Count);
        var card = Card(type);
        var pop = card.Entity.GetComponent<UpgradeCardPop>()!;
        var plus = LevelPlayer.Descendant(card.Transform, "Plus").Entity.GetComponent<Text>()!;
        var levelText = LevelPlayer.Descendant(card.Transform, "Level").Entity;
        Assert.Equal(0f, plus.color.A);

        level.Pointer.Click(card);
        kit.Step(3);

        Assert.Equal(bought ? 1 : 0, pop.Pops);
        Assert.Equal(bought, plus.color.A > 0.5f);
        // Read while the pop is running, when the level text is away from its normal scale; a
        // refused purchase leaves the scale untouched.
        Assert.Equal(bought, levelText.Transform.LocalScale != Vector3.One);
        Assert.Equal(UpgradeCardPop.PlusText, plus.text);
        foreach (var other in pops)
        {
            if (other != pop) Assert.Equal(0, other.Pops);
        }
        // By now the plus is transparent again and the scale is exactly one, whether or not a
        // purchase went through.
        kit.StepSeconds(0.8f);
        Assert.Equal(0f, plus.color.A, 3);
        Assert.Equal(Vector3.One, levelText.Transform.LocalScale);
    }

    [Fact]
    public void NewCheckpoint_FlashesTheProgressBar_AndTheFlashFades()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        var flash = Entity.FindAllOfType<Image>().Find(i => i.Entity.Name == "Flash")!;
        // The flash is invisible until a checkpoint is reached, so the alpha measured later comes
        // from the count.
        Assert.Equal(0f, flash.color.A);

        level.PressButton();
        kit.Host.WaitUntil("the first crate is counted", () => level.Progress.Count == 1, 60 * 60);
        // One more frame lets the flash show before its alpha is read.
        kit.Step();

        Assert.Equal(1, level.Progress.Flashes);
        Assert.True(flash.color.A > 0.5f, $"flash alpha {flash.color.A}");
        // The button is let go first, so the fade is watched without sanding being driven on.
        level.ReleaseButton();
        kit.StepSeconds(0.6f);
        Assert.Equal(0f, flash.color.A, 3);
    }

    /// <summary>
    /// Finds a card's button through the running GameManager, so a level must be booted first. The
    /// last arm serves INCOME and would also catch an upgrade type added later, which would then
    /// click the income card without any error.
    /// </summary>
    private static Button Card(UpgradeType type)
    {
        var menu = GameManager.Instance!.uiManager!.MENU!;
        return type switch
        {
            UpgradeType.SPEED => menu.speedUpgradeButton!,
            UpgradeType.DURABILITY => menu.durabilityUpgradeButton!,
            UpgradeType.SIZE => menu.sizeUpgradeButton!,
            _ => menu.incomeUpgradeButton!,
        };
    }
}
