/*
 * Builds the main scene on a 540 by 960 screen, brings it to one of four game states and lets its
 * animations settle. It then gathers the screen rectangles of the interactable widgets and the
 * currency panel, and checks them against the screen edges and against one another.
 */
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.UI;

/// <summary>The shipped screens at rest: what can be pressed does not overlap, and everything lies on screen.</summary>
public class LayoutTests
{
    [Theory]
    [InlineData(GameStates.MENU)]
    [InlineData(GameStates.GAME)]
    [InlineData(GameStates.LEVELCOMPLETE)]
    [InlineData(GameStates.GAMEOVER)]
    public void ScreenAtRest_PressableWidgetsAndPanelsDoNotOverlap_AndStayOnScreen(GameStates state)
    {
        using var kit = new GameTestKit();
        Screen.Width = 540;
        Screen.Height = 960;
        var main = MainSceneFixture.Build(kit);
        kit.Host.WaitUntil("level 1 is loaded", () => kit.Runtime.Scenes.ActiveScene.Name == "Level1", 50_000);
        // Level complete and game over are reached through GAME, as in play, so that the screens
        // make the same changes on the way.
        if (state != GameStates.MENU) main.GameManager.SetState(GameStates.GAME);
        if (state is GameStates.LEVELCOMPLETE or GameStates.GAMEOVER) main.GameManager.SetState(state);
        kit.StepSeconds(1.2f);

        var boxes = new List<(string Name, UiRect Rect)>();
        foreach (var s in Entity.FindAllOfType<Selectable>())
        {
            // Disabled widgets cannot be pressed, and one that is not laid out has no rectangle
            // worth comparing.
            if (!s.IsInteractable || !s.RectTransform.IsLaidOut) continue;
            boxes.Add((s.Entity.Name, s.RectTransform.ScreenRect));
        }
        var currency = main.UIManager.MENU!.currencyCanvasManager!;
        if (currency.parent!.ActiveInHierarchy) boxes.Add(("CurrencyPanel", currency.currencyPanel!.ScreenRect));

        Assert.NotEmpty(boxes);
        foreach (var (name, r) in boxes)
        {
            // Half a pixel of slack on each side absorbs rounding in the layout.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= 540.5f && r.YMax <= 960.5f, $"{name} lies off screen: {r}");
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 compares a pair once and never a box with itself. The strict
            // comparisons below let boxes share an edge: one ending at x = 100 does not overlap
            // one starting at 100.
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, ra) = boxes[i];
                var (b, rb) = boxes[j];
                if (IsInside(ra, rb) || IsInside(rb, ra)) continue;
                var overlaps = ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax;
                Assert.False(overlaps, $"{a} {ra} overlaps {b} {rb} in {state}");
            }
        }
    }

    // A toggle inside its row, or a button inside a panel, is fine.
    private static bool IsInside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;
}
