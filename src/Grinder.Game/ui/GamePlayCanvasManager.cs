using System.Globalization;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Persistence;
using Grinder.Game.Runner;

namespace Grinder.Game.UI;

/// <summary>The in-game screen: a strip that slides in with "Level N".</summary>
public sealed class GamePlayCanvasManager : CanvasManager
{
    /// <summary>The strip's anchored x while the screen is shown.</summary>
    public const float ShownX = 128f;

    [Authored]
    private RectTransform? levelArea;

    [Authored]
    private Text? levelText;

    /// <summary>The runner's joystick holder; the runner's movement reads the joystick through it.</summary>
    public JoyStickCanvas? joyStickCanvas;

    private float _currentX;

    protected override void Awake() => _currentX = levelArea!.anchoredPosition.X;

    public override void OpenUI()
    {
        base.OpenUI();
        levelText!.text = "Level " + PlayerLevelStore.GetCurrentLevel().ToString(CultureInfo.InvariantCulture);
        Tweens.Kill(levelArea!);
        levelArea!.TweenAnchorPosX(ShownX, 0.5f).SetEase(defaultEase);
    }

    public override void CloseUI()
    {
        CanvasGroupHelper.SetInactive(canvasGroup!);
        Tweens.Kill(levelArea!);
        levelArea!.TweenAnchorPosX(_currentX, 0.5f).OnComplete(CloseDoneAction());
    }
}
