/*
 * Paints the showcase's display from the director's state on each Draw and changes nothing in the
 * director. RefreshTexts has to run first, because the top bar draws the money buffer and level
 * text it prepares. Positions are fixed numbers in the painter's reference space, laid out evenly
 * around x = 540; only the floating labels are projected from world positions. Later calls paint
 * over earlier ones, so shadows and panels come before their text.
 */
using System.Globalization;
using System.Numerics;
using Grinder.Desktop.Overlay;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Showcase;

/// <summary>The showcase's heads-up display: level badge, money, level progress, heat, the hint and floating money labels.</summary>
public sealed class ShowcaseOverlay : IOverlayLayer
{
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    private static readonly Color Panel = new(0.11f, 0.13f, 0.25f, 0.55f);
    private static readonly Color HintPanel = new(0.1f, 0.12f, 0.24f, 0.78f);
    private static readonly Color Badge = new(0.5f, 0.33f, 0.95f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color GoldDark = new(0.85f, 0.55f, 0.05f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.35f);
    private static readonly Color Progress = new(0.38f, 0.9f, 0.42f);
    private static readonly Color HeatColor = new(1f, 0.36f, 0.25f);
    private static readonly Color PopupColor = new(0.55f, 1f, 0.4f);
    private readonly ShowcaseDirector _director;
    /// <summary>
    /// Label texts by amount, so a repeated slice value reuses its string.
    /// </summary>
    private readonly Dictionary<int, string> _popupTexts = new();
    /// <summary>
    /// Ample for an int with separators, whose longest form, -2,147,483,648, takes 14 characters.
    /// </summary>
    private readonly char[] _moneyBuffer = new char[24];
    /// <summary>
    /// Starts at a value the director's money does not have, which forces formatting on the first
    /// draw.
    /// </summary>
    private int _shownMoney = -1;
    private int _moneyLength;
    private int _shownLevel = -1;
    private string _levelText = "";

    public ShowcaseOverlay(ShowcaseDirector director) => _director = director;

    public void Draw(UiPainter painter)
    {
        RefreshTexts();
        DrawTopBar(painter);
        DrawHint(painter);
        DrawPopups(painter);
    }

    private void RefreshTexts()
    {
        if (_director.Money != _shownMoney)
        {
            _shownMoney = _director.Money;
            // Formats into the reused buffer instead of making a new string at each payment; only
            // the first _moneyLength characters are valid.
            _shownMoney.TryFormat(_moneyBuffer, out _moneyLength, "N0", CultureInfo.InvariantCulture);
        }
        if (_director.Level != _shownLevel)
        {
            _shownLevel = _director.Level;
            _levelText = "LEVEL " + _shownLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void DrawTopBar(UiPainter p)
    {
        var badge = new UiRect(40f, 60f, 360f, 112f);
        // The radius of 56 is half the height of 112, which makes the ends full half circles.
        p.FillRoundedRect(new UiRect(badge.X, badge.Y + 8f, badge.Width, badge.Height), 56f, Shadow);
        p.FillRoundedRect(badge, 56f, Badge);
        p.DrawText(_levelText, badge, 60f, Color.White, TextAlign.Center, TextVerticalAlign.Middle, FontWeight.Bold, Shadow, 4f);

        var money = new UiRect(660f, 60f, 380f, 112f);
        p.FillRoundedRect(money, 56f, Panel);
        var coin = new Vector2(money.X + 58f, money.Y + 56f);
        p.FillCircle(coin + new Vector2(0f, 5f), 40f, GoldDark);
        p.FillCircle(coin, 40f, Gold);
        p.DrawText("$", new UiRect(coin.X - 40f, coin.Y - 40f, 80f, 80f), 54f, GoldDark, TextAlign.Center, TextVerticalAlign.Middle, FontWeight.Bold);
        // The text box runs from 770 to 1010, clear of the coin on the left and 30 short of the
        // panel's right edge.
        p.DrawText(_moneyBuffer.AsSpan(0, _moneyLength), new UiRect(money.X + 110f, money.Y, money.Width - 140f, money.Height), 64f, Color.White, TextAlign.Right, TextVerticalAlign.Middle, FontWeight.Bold, Shadow, 4f);

        var bar = new UiRect(90f, 214f, 900f, 50f);
        p.FillRoundedRect(new UiRect(bar.X - 8f, bar.Y - 8f, bar.Width + 16f, bar.Height + 16f), 33f, Panel);
        p.FillBar(bar, _director.LevelProgress, 25f, Track, Progress);

        // A nearly cool grinder shows no bar. Above that the bar fades in, from alpha 0.2 at heat
        // 0.05 to full at 0.25.
        if (_director.Heat < 0.05f) return;
        var heat = new UiRect(390f, 290f, 300f, 24f);
        p.PushAlpha(Math.Min(_director.Heat * 4f, 1f));
        p.FillBar(heat, _director.Heat, 12f, Panel, HeatColor);
        p.PopAlpha();
    }

    private void DrawHint(UiPainter p)
    {
        // Steady and dim while held; otherwise the alpha swings between 0.7 and 1 about every 1.26
        // seconds.
        var pulse = _director.IsHeld ? 0.55f : 0.85f + 0.15f * MathF.Sin(Time.UnscaledTime * 5f);
        p.PushAlpha(pulse);
        var rect = new UiRect(190f, 1500f, 700f, 104f);
        p.FillRoundedRect(rect, 52f, HintPanel);
        p.DrawText("HOLD TO GRIND", rect, 62f, Color.White, TextAlign.Center, TextVerticalAlign.Middle, FontWeight.Bold, Shadow, 4f);
        p.PopAlpha();
    }

    private void DrawPopups(UiPainter p)
    {
        var popups = _director.Popups;
        for (var i = 0; i < popups.Count; i++)
        {
            var popup = popups[i];
            // A label without a reference position is skipped before PushAlpha, so pushes and pops
            // stay paired.
            if (!UiPainter.WorldToReference(popup.Position, out var at)) continue;
            var t = popup.Age / ShowcaseDirector.PopupSeconds;
            // Fades slowly at first: half way through its life a label still has alpha 0.75. The
            // director removes it at PopupSeconds, so t stays below 1.
            p.PushAlpha(1f - t * t);
            // Grows from 58 to 76 in the first sixth of its life, about 0.18 seconds.
            var size = 58f + 18f * MathF.Min(t * 6f, 1f);
            p.DrawText(PopupText(popup.Amount), new UiRect(at.X - 150f, at.Y - 50f, 300f, 100f), size, PopupColor, TextAlign.Center, TextVerticalAlign.Middle, FontWeight.Bold, Shadow, 5f);
            p.PopAlpha();
        }
    }

    private string PopupText(int amount)
    {
        if (_popupTexts.TryGetValue(amount, out var text)) return text;
        text = "+$" + amount.ToString(CultureInfo.InvariantCulture);
        _popupTexts[amount] = text;
        return text;
    }
}
