/*
 * Checks the balance display in two ways: FormatBalance is called directly with chosen values and
 * cultures, and the display is watched in a main scene built by MainSceneFixture while the balance
 * and game state change. The scene tests step the kit once after building, then act through
 * SaveManager and GameManager and read the text, position and active state of the currency panel.
 * Waits between state changes give the slide and punch animations time to run.
 */
using System.Globalization;
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.UI;

public class CurrencyCanvasManagerTests
{
    /// <summary>
    /// 2.25 is exact in binary and so a true tie: rounding half to even would give 2.2, while the
    /// expected 2.3 rounds away from zero. 1234.5 shows that no thousands separator is written.
    /// </summary>
    [Theory]
    [InlineData(2.25f, "2.3")]
    [InlineData(0f, "0.0")]
    [InlineData(1234.5f, "1234.5")]
    [InlineData(-0.05f, "-0.1")]
    public void FormatBalance_OneDecimalHalfAwayFromZero_PointAndNoGroups(float balance, string expected)
    {
        Assert.Equal(expected, CurrencyCanvasManager.FormatBalance(balance));
    }

    /// <summary>
    /// Cultures differ in decimal mark and some in the minus sign, so both a fractional and a
    /// negative value are formatted under each one.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    [InlineData("sv-SE")]
    [InlineData("en-US")]
    public void FormatBalance_UnderEveryCulture_WritesAPointAndAPlainMinus(string culture)
    {
        // Saved so that the finally block can restore it: a culture left behind could change the
        // formatting in tests that run later on the same thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("1234.5", CurrencyCanvasManager.FormatBalance(1234.5f));
            Assert.Equal("-0.1", CurrencyCanvasManager.FormatBalance(-0.05f));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void MenuAgain_UnderAnotherCulture_ShowsTheBalanceWithAPoint(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            using var kit = new GameTestKit();
            var main = MainSceneFixture.Build(kit);
            kit.Step();
            var currency = main.UIManager.MENU!.currencyCanvasManager!;
            main.SaveManager.AddToCurrentCurrency(3.5f);
            main.GameManager.SetState(GameStates.GAMEOVER);
            kit.StepSeconds(0.6f);
            // The text is read straight after this change with no frame in between, so the menu
            // state itself must have written the balance.
            main.GameManager.SetState(GameStates.MENU);

            Assert.Equal("3.5", currency.currencyText!.text);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void BalanceChange_RefreshesDisplay()
    {
        using var kit = new GameTestKit();
        var main = MainSceneFixture.Build(kit);
        kit.Step();
        // No step follows, so the text has to be refreshed during this call. 12.25 is also an
        // exact tie and becomes 12.3.
        main.SaveManager.AddToCurrentCurrency(12.25f);
        Assert.Equal("12.3", main.UIManager.MENU!.currencyCanvasManager!.currencyText!.text);
    }

    [Fact]
    public void GameOver_SlidesOutAndHidesParent_Menu_SlidesBackWithDefaultFloatText()
    {
        using var kit = new GameTestKit();
        var main = MainSceneFixture.Build(kit);
        kit.Step();
        var currency = main.UIManager.MENU!.currencyCanvasManager!;
        main.SaveManager.AddToCurrentCurrency(3.5f);
        main.GameManager.SetState(GameStates.GAME);
        kit.StepSeconds(0.6f);
        Assert.True(currency.parent!.ActiveSelf);
        main.GameManager.SetState(GameStates.GAMEOVER);
        // Samples the slide halfway: 0.3 s after game over the parent must still be active, and
        // after another 0.3 s it must be inactive with the panel at HiddenX. Hiding it at once
        // would cut the slide off.
        kit.StepSeconds(0.3f);
        Assert.True(currency.parent.ActiveSelf);
        kit.StepSeconds(0.3f);
        Assert.False(currency.parent.ActiveSelf);
        Assert.Equal(CurrencyCanvasManager.HiddenX, currency.currencyPanel!.AnchoredPosition.X, 2);
        // The parent has to be active again at once, but the panel is given 0.6 s to reach ShownX.
        main.GameManager.SetState(GameStates.MENU);
        Assert.True(currency.parent.ActiveSelf);
        Assert.Equal(3.5f.ToString(CultureInfo.InvariantCulture), currency.currencyText!.text);
        kit.StepSeconds(0.6f);
        Assert.Equal(CurrencyCanvasManager.ShownX, currency.currencyPanel.AnchoredPosition.X, 2);
    }

    [Fact]
    public void IconPunch_EndsAtRest_AndASecondRequestDuringItAddsNone()
    {
        using var kit = new GameTestKit();
        var main = MainSceneFixture.Build(kit);
        kit.Step();
        var currency = main.UIManager.MENU!.currencyCanvasManager!;
        var icon = currency.moneyIcon!;
        currency.AnimateMoneyIcon();
        // Three frames put the check in the middle of the punch, where the scale must differ from
        // one. The second request then comes while it still runs, and 0.3 s later the icon must be
        // exactly at rest with no tween left.
        kit.Step(3);
        Assert.NotEqual(System.Numerics.Vector3.One, icon.Transform.LocalScale);
        currency.AnimateMoneyIcon();
        kit.StepSeconds(0.3f);
        Assert.Equal(System.Numerics.Vector3.One, icon.Transform.LocalScale);
        Assert.False(Engine.Tweening.Tweens.IsTweening(icon));

        currency.AnimateMoneyIcon();
        kit.Step();
        currency.AnimateMoneyIcon();
        // Kill's return value serves as the number of tweens running on the icon. Had the second
        // request started its own punch, the result would be 2.
        Assert.Equal(1, Engine.Tweening.Tweens.Kill(icon));
    }
}
