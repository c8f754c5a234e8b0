/*
 * Fades in a dim background and grows a caption and a next button on opening, then reverses this
 * on closing. Start sets all three to zero, the same values a close returns them to. The canvas is
 * hidden by a timer instead of a tween's completion, and reopening before it fires turns that
 * timer into a no-op.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Utilities;

namespace Grinder.Game.UI;

/// <summary>The level complete screen: a dimmed background, a caption and a next button.</summary>
public sealed class LevelCompleteCanvasManager : CanvasManager
{
    [Authored]
    private Button? nextButton;

    [Authored]
    private RectTransform? levelCompleteText;

    [Authored]
    private Image? background;

    public Button? NextButton => nextButton;

    protected override void Awake() => nextButton!.onClick.AddListener(() => GameManager.Instance!.LoadNextLevel());

    protected override void Start()
    {
        levelCompleteText!.Transform.TweenScale(0f, 0f);
        nextButton!.Transform.TweenScale(0f, 0f);
        background!.TweenFade(0f, 0f);
    }

    public override void OpenUI()
    {
        base.OpenUI();
        KillTweens();
        background!.TweenFade(0.25f, 0.3f).SetEase(defaultEase);
        nextButton!.Transform.TweenScale(1f, 0.7f).SetEase(defaultEase);
        levelCompleteText!.Transform.TweenScale(1f, 0.7f).SetEase(defaultEase);
    }

    public override void CloseUI()
    {
        CanvasGroupHelper.SetInactive(canvasGroup!);
        KillTweens();
        background!.TweenFade(0f, 0.4f);
        nextButton!.Transform.TweenScale(0f, 0.4f);
        levelCompleteText!.Transform.TweenScale(0f, 0.4f);
        // The 0.5 s wait outlasts the 0.4 s tweens, so the canvas is deactivated only after the
        // shrink and fade have had time to finish.
        SimpleTimer.Run(0.5f, CloseDoneAction())!.SetConstantOnScenes(true);
    }

    private void KillTweens()
    {
        Tweens.Kill(background!);
        nextButton!.Transform.KillTweens();
        levelCompleteText!.Transform.KillTweens();
    }
}
