/*
 * Buys upgrades by clicking the menu buttons in a booted level, then checks the balance, the saved
 * level, the labels and the grinder's values. LevelPlayer.Boot runs the seed during start-up, so
 * the balance and saved levels it writes already count when the menu is shown. A saved level
 * counts purchases from 0, and its label shows one more. Where a list or a limit ends, the button
 * is hidden and the label reads MaxLevelText.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Persistence;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.Grinder;

/// <summary>The four upgrade buttons of the menu, clicked through the pointer in a shipped level.</summary>
public class UpgradePurchaseTests
{
    /// <summary>
    /// Looked up at each use, since the static manager belongs to the running game; it fails before
    /// a level has booted.
    /// </summary>
    private static MenuCanvasManager Menu => GameManager.Instance!.uiManager!.MENU!;

    private static (Button Button, Text Cost, Text Level) Widgets(UpgradeType type) => type switch
    {
        UpgradeType.SPEED => (Menu.speedUpgradeButton!, Menu.speedUpgradeCostText!, Menu.speedLevelText!),
        UpgradeType.DURABILITY => (Menu.durabilityUpgradeButton!, Menu.durabilityUpgradeCostText!, Menu.durabilityLevelText!),
        UpgradeType.SIZE => (Menu.sizeUpgradeButton!, Menu.sizeUpgradeCostText!, Menu.sizeLevelText!),
        _ => (Menu.incomeUpgradeButton!, Menu.incomeUpgradeCostText!, Menu.incomeLevelText!),
    };

    /// <summary>
    /// Read from the save and not from the controller, to prove the purchase was stored; 0 stands
    /// for no purchase yet.
    /// </summary>
    private static int SavedLevel(UpgradeType type) =>
        SaveManager.Instance!.GetInt(SandingAttributesController.KeyOf(type), 0, SaveSystemType.Preferences);

    private static ParticleSystem LevelUpParticle(LevelPlayer level)
    {
        var grinder = level.Attributes.Transform;
        for (var i = 0; i < grinder.ChildCount; i++)
        {
            if (grinder.GetChild(i).Entity.Name == "LevelUp") return grinder.GetChild(i).Entity.GetComponent<ParticleSystem>()!;
        }
        throw new InvalidOperationException("The grinder has no LevelUp effect.");
    }

    /// <summary>
    /// Adds to the balance, so it equals the amount only on an empty save. It needs a live
    /// SaveManager, which is why tests hand it to Boot as the seed.
    /// </summary>
    private static void SeedBalance(float amount) => SaveManager.Instance!.AddToCurrentCurrency(amount);

    [Fact]
    public void FreshInstall_EveryLabelReadsLevelOne_AndEveryPriceTheStartCost()
    {
        using var kit = new GameTestKit();
        LevelPlayer.Boot(kit);
        Assert.Equal(("lvl1", "50"), (Widgets(UpgradeType.SPEED).Level.text, Widgets(UpgradeType.SPEED).Cost.text));
        Assert.Equal(("lvl1", "50"), (Widgets(UpgradeType.DURABILITY).Level.text, Widgets(UpgradeType.DURABILITY).Cost.text));
        Assert.Equal(("lvl1", "75"), (Widgets(UpgradeType.SIZE).Level.text, Widgets(UpgradeType.SIZE).Cost.text));
        Assert.Equal(("lvl1", "100"), (Widgets(UpgradeType.INCOME).Level.text, Widgets(UpgradeType.INCOME).Cost.text));
    }

    /// <summary>
    /// The second price is start plus one rate: 50 + 35 = 85, 75 + 75 = 150, 100 + 60 = 160. A
    /// balance equal to the price is enough.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.SPEED, 50, "85")]
    [InlineData(UpgradeType.DURABILITY, 50, "85")]
    [InlineData(UpgradeType.SIZE, 75, "150")]
    [InlineData(UpgradeType.INCOME, 100, "160")]
    public void BalanceEqualToPrice_Buys_LeavesZero_AndLabelsShowNextLevelAndPrice(UpgradeType type, int price, string nextPrice)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, seed: () => SeedBalance(price));
        var (button, cost, label) = Widgets(type);

        level.Pointer.Click(button);

        Assert.Equal(0f, level.Balance);
        Assert.Equal(1, SavedLevel(type));
        Assert.Equal("lvl2", label.text);
        Assert.Equal(nextPrice, cost.text);
        Assert.True(LevelUpParticle(level).IsPlaying);
        Assert.Equal("0.0", Menu.currencyCanvasManager!.currencyText!.text);
    }

    [Theory]
    [InlineData(UpgradeType.SPEED, 50)]
    [InlineData(UpgradeType.DURABILITY, 50)]
    [InlineData(UpgradeType.SIZE, 75)]
    [InlineData(UpgradeType.INCOME, 100)]
    public void OneUnitShort_RefusesSilently(UpgradeType type, int price)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, seed: () => SeedBalance(price - 1));
        var (button, cost, label) = Widgets(type);
        var attributes = level.Attributes;
        // Captured before the click, because a refusal must leave the grinder's values as
        // untouched as the save and the labels.
        var before = (attributes.RotationSpeed, attributes.Durability, attributes.Income);

        level.Pointer.Click(button);

        Assert.Equal(price - 1, level.Balance);
        Assert.Equal(0, SavedLevel(type));
        Assert.Equal(("lvl1", price.ToString()), (label.text, cost.text));
        Assert.False(LevelUpParticle(level).IsPlaying);
        Assert.Equal(before, (attributes.RotationSpeed, attributes.Durability, attributes.Income));
        Assert.True(button.Entity.ActiveSelf);
    }

    /// <summary>
    /// One speed level adds 45 to 360; one income level brings income to 1.2.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.SPEED, 360f + 45f)]
    [InlineData(UpgradeType.INCOME, 1.2f)]
    public void Purchase_AppliesTheNewValueAtOnce(UpgradeType type, float expected)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, seed: () => SeedBalance(1000));
        level.Pointer.Click(Widgets(type).Button);
        var value = type == UpgradeType.SPEED ? level.Attributes.RotationSpeed : level.Attributes.Income;
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void DurabilityPurchase_RaisesFullDurability_NotTheCurrent_ThenTheGrinderRecoversTowardsIt()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, seed: () => SeedBalance(50));
        var current = level.Sanding.CurrentDurability;

        level.Pointer.Click(Widgets(UpgradeType.DURABILITY).Button);

        Assert.Equal(120f, level.Attributes.Durability);
        // The purchase lifts the ceiling alone. The current value may grow by no more than the
        // recovery during the click's frames, allowed here as 14 * 3 / 60 = 0.7.
        Assert.InRange(level.Sanding.CurrentDurability, current, current + 14f * 3f / 60f);
        kit.StepSeconds(1f);
        // A second of recovery at 14 per second adds more than 10; the upper bound leaves 1 of
        // slack above the new full value of 120.
        Assert.InRange(level.Sanding.CurrentDurability, current + 10f, 120f + 1f);
    }

    [Fact]
    public void SizePurchase_TweensRotorToTheNewLevelsScaleAndMarker()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, seed: () => SeedBalance(75));
        var rotor = level.Sanding.sandingController!.rotateMesh!;
        var marker = FindChild(level.Attributes.Transform, "Size 1");

        level.Pointer.Click(Widgets(UpgradeType.SIZE).Button);
        kit.Step(3);
        // After three frames the scale is neither the start value 1 nor the target 1.08, so it is
        // on its way and was not set at once.
        Assert.NotEqual(new Vector3(1.08f), rotor.LocalScale);
        Assert.NotEqual(new Vector3(1f), rotor.LocalScale);
        kit.StepSeconds(0.5f);

        Assert.Equal(2, level.Attributes.Size);
        Assert.True(Vector3.Distance(new Vector3(1.08f), rotor.LocalScale) < 1e-3f, $"scale {rotor.LocalScale}");
        Assert.True(Vector3.Distance(marker.Position, rotor.Position) < 1e-3f, $"position {rotor.Position} vs {marker.Position}");
    }

    /// <summary>
    /// The size level stops at the end of the shortest of the size table, the scale list and the position list:
    /// that level reads "Max lvl" and hides the button, and no purchase ever indexes past any of them.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 0, 4)]
    [InlineData(5, 3, 5, 0, 2)]
    [InlineData(5, 5, 2, 0, 1)]
    [InlineData(3, 5, 5, 0, 2)]
    [InlineData(5, 5, 5, 3, 4)]
    public void SizeLevel_StopsAtTheShortestList_AsMaxed(int sizeList, int scales, int positions, int savedLevel, int maxLevel)
    {
        // The last level is the shortest length minus 1, as level 0 uses the first entry: lengths
        // 5, 3 and 5 end at level 2.
        using var kit = new GameTestKit();
        // The patches cut the shipped content, so the game's own rules are tested against lists of
        // unequal length.
        var patches = new Dictionary<string, Action<JsonNode>>
        {
            ["templates/rigs/Belt.json"] = doc =>
            {
                var f = LevelPlayer.Fields(doc, "Grinder", "SandingAttributesController");
                Truncate(f["sizeScaleArray"]!.AsArray(), scales);
                Truncate(f["sizePositionArray"]!.AsArray(), positions);
            },
            ["data/SandingAttributes.json"] = doc => Truncate(doc["fields"]!["sizeList"]!.AsArray(), sizeList),
        };
        var level = LevelPlayer.Boot(kit, patches: patches, seed: () =>
        {
            SeedBalance(100_000);
            SaveManager.Instance!.SetInt(GlobalConsts.SandingSize, savedLevel, SaveSystemType.Preferences);
        });
        var (button, cost, label) = Widgets(UpgradeType.SIZE);
        var expectedCharge = 0;
        // Adds up the prices of the levels still to buy: from 0 to 4 that is 75 + 150 + 225 + 300
        // = 750, from 3 to 4 it is 300.
        for (var l = savedLevel; l < maxLevel; l++) expectedCharge += 75 + 75 * l;

        // The loop ends when the button is hidden; the cap of eight, above the four purchases
        // possible, keeps it finite if the button stays.
        for (var click = 0; click < 8 && button.Entity.ActiveSelf; click++) level.Pointer.Click(button);
        kit.StepSeconds(0.5f);

        Assert.Equal(maxLevel, SavedLevel(UpgradeType.SIZE));
        Assert.False(button.Entity.ActiveSelf);
        Assert.Equal(SandingAttributesController.MaxLevelText, label.text);
        Assert.Equal(100_000f - expectedCharge, level.Balance);
        if (maxLevel > savedLevel) Assert.Equal(maxLevel + 1, level.Attributes.Size);
        Assert.Empty(kit.LogSink.Errors);
    }

    [Fact]
    public void SavedSizeLevelBeyondTheLists_StartsAsMaxed_WithoutFailing()
    {
        using var kit = new GameTestKit();
        // Level 9 lies past the last size level, 4, so the game must start with the button hidden;
        // a next cost of -1 is the answer for maxed.
        var level = LevelPlayer.Boot(kit, seed: () =>
        {
            SeedBalance(1000);
            SaveManager.Instance!.SetInt(GlobalConsts.SandingSize, 9, SaveSystemType.Preferences);
        });
        var (button, _, label) = Widgets(UpgradeType.SIZE);
        Assert.False(button.Entity.ActiveSelf);
        Assert.Equal(SandingAttributesController.MaxLevelText, label.text);
        Assert.Equal(-1, level.Attributes.NextCost(UpgradeType.SIZE));
        level.Play();
        kit.StepSeconds(1f);
        Assert.Equal(GameStates.GAME, level.State);
        Assert.Equal(1000f, level.Balance);
    }

    /// <summary>A saved level outside its table is mended with a warning naming it; no purchase passes the table's end.</summary>
    [Theory]
    [InlineData(UpgradeType.SPEED, int.MaxValue, 1000)]
    [InlineData(UpgradeType.SPEED, -5, 0)]
    [InlineData(UpgradeType.DURABILITY, int.MinValue, 0)]
    [InlineData(UpgradeType.INCOME, 999, 999)]
    [InlineData(UpgradeType.INCOME, 1001, 1000)]
    [InlineData(UpgradeType.SIZE, 9, 4)]
    public void SavedLevelOutsideItsTable_IsMendedWithAWarning_AndPurchasesStopAtTheEnd(UpgradeType type, int saved, int mended)
    {
        // A level that is too high falls back to the last one and a negative one to 0, and the
        // mended value is written to the save: SPEED at int.MaxValue becomes 1000, SIZE at 9
        // becomes 4. INCOME at 999 is valid, so it stays and no warning is asked for.
        using var kit = new GameTestKit();
        var key = SandingAttributesController.KeyOf(type);
        var level = LevelPlayer.Boot(kit, seed: () =>
        {
            SeedBalance(SaveManager.MaxBalance);
            SaveManager.Instance!.SetInt(key, saved, SaveSystemType.Preferences);
        });
        var max = level.Attributes.MaxLevel(type);

        Assert.Equal(mended, SavedLevel(type));
        if (saved != mended) Assert.Contains(kit.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{key}'") && l.Message.Contains(saved.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var (button, _, label) = Widgets(type);
        for (var click = 0; click < 4 && button.Entity.ActiveSelf; click++) level.Pointer.Click(button);

        // Four clicks raise 0 to 4, but 999 goes to 1000 and stops, and a level mended to the
        // maximum stays there.
        Assert.Equal(Math.Min(max, mended + 4), SavedLevel(type));
        Assert.InRange(level.Balance, 0f, SaveManager.MaxBalance);
        if (SavedLevel(type) == max) Assert.Equal(SandingAttributesController.MaxLevelText, label.text);
        Assert.True(level.Attributes.Income >= 0f);
        Assert.Empty(kit.LogSink.Errors);
    }

    [Fact]
    public void AfterSeveralLevels_OneClickChargesOnce()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, seed: () => SeedBalance(1000));
        // Completes levels 1 and 2 to reach 3, so the click comes after several scene loads, when
        // a listener left over from an earlier level would show.
        for (var next = 2; next <= 3; next++)
        {
            level.Play();
            GameManager.Instance!.SetState(GameStates.LEVELCOMPLETE);
            kit.StepSeconds(1.5f);
            level.Pointer.Click(GameManager.Instance.uiManager!.LEVELCOMPLETE!.NextButton!);
            var scene = "Level" + next;
            // The scene name alone is not enough: the level counts as ready when GameManager holds
            // the LevelInfo found in the new scene.
            kit.Host.WaitUntil("the next level is loaded and registered", () => kit.Runtime.Scenes.ActiveScene.Name == scene
                && Entity.FindFirstOfType<LevelInfo>() is { } info && ReferenceEquals(info, GameManager.Instance.levelInfo), 50_000);
            kit.Step(2);
            Assert.Equal(GameStates.MENU, level.State);
        }

        level.Pointer.Click(Widgets(UpgradeType.SPEED).Button);

        // A click handled twice would charge 50 and then 85 and save level 2, so 950 and level 1
        // prove a single purchase.
        Assert.Equal(1000f - 50f, level.Balance);
        Assert.Equal(1, SavedLevel(UpgradeType.SPEED));
        Assert.Equal(("lvl2", "85"), (Widgets(UpgradeType.SPEED).Level.text, Widgets(UpgradeType.SPEED).Cost.text));
        Assert.Equal(405f, Entity.FindFirstOfType<SandingAttributesController>()!.RotationSpeed);
    }

    /// <summary>
    /// Drops entries from the end, keeping the order of the rest; an array already short enough is
    /// unchanged.
    /// </summary>
    private static void Truncate(JsonArray array, int length)
    {
        while (array.Count > length) array.RemoveAt(array.Count - 1);
    }

    /// <summary>
    /// Looks at direct children, returns the first match, and throws with both names rather than
    /// hand a null to the assertions.
    /// </summary>
    private static Transform FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).Entity.Name == name) return parent.GetChild(i);
        }
        throw new InvalidOperationException($"'{parent.Entity.Name}' has no child '{name}'.");
    }
}
