/*
 * Slides the settings button on and off screen as the game state changes, and scales a panel open
 * and closed whose two toggles write to PlayerSettingStore. Start loads the stored settings into
 * the toggles before it attaches the listeners. Both buttons lead to TogglePanel, which flips
 * _isPanelOpened, and the toggle handlers store nothing while that flag is false. OnStateChange
 * starts a slide only when the visibility differs from _isSettingOpen.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Game.UI;

/// <summary>
/// The settings corner: a button that slides in while in the menu or playing, and a panel with a sound
/// toggle and a vibration toggle (each on when its feature is off) and a close button.
/// </summary>
public sealed class SettingCanvasManager : GameStatedBehaviour
{
    /// <summary>World x of the settings button while shown and while hidden.</summary>
    public const float ShownX = 50f;
    public const float HiddenX = -150f;

    public Entity? parent;

    public PanelGroup? settingPanel;

    public Button? settingsButton;

    public Button? closePanelButton;

    public Toggle? soundToggle;

    public Toggle? vibrationToggle;

    public Ease defaultEase = Ease.OutBack;

    private bool _isPanelOpened;

    /// <summary>
    /// Starts true, so a first state below LEVELCOMPLETE counts as no change and starts no slide.
    /// </summary>
    private bool _isSettingOpen = true;

    public bool IsPanelOpened => _isPanelOpened;

    /// <summary>Closes the panel as its close button would; nothing when it is closed.</summary>
    public void ClosePanelIfOpen()
    {
        if (_isPanelOpened) TogglePanel();
    }

    protected override void Start()
    {
        // The toggles are inverted: a stored "enabled" of true gives an unticked toggle. The
        // handlers negate isOn again when they save.
        soundToggle!.SetIsOnWithoutNotify(!PlayerSettingStore.IsSoundEnabled());
        vibrationToggle!.SetIsOnWithoutNotify(!PlayerSettingStore.IsVibrationEnabled());
        settingsButton!.onClick.AddListener(TogglePanel);
        closePanelButton!.onClick.AddListener(TogglePanel);
        soundToggle.onValueChanged.AddListener(OnSoundChanged);
        vibrationToggle.onValueChanged.AddListener(OnVibrationChanged);
        if (GameManager.Instance?.uiManager?.IsVideoUI == true) parent!.SetActive(false);
    }

    private void TogglePanel()
    {
        if (_isPanelOpened) ClosePanel();
        else OpenPanel();
        _isPanelOpened = !_isPanelOpened;
    }

    private void OnSoundChanged(bool isOn)
    {
        if (_isPanelOpened) PlayerSettingStore.SetSoundEnabled(!isOn);
    }

    private void OnVibrationChanged(bool isOn)
    {
        if (_isPanelOpened) PlayerSettingStore.SetVibrationEnabled(!isOn);
    }

    private void OpenPanel()
    {
        CanvasGroupHelper.Toggle(settingPanel!, true);
        CanvasGroupHelper.SetInactive(settingPanel!);
        // Without this, a closing tween still running would work against the growth, and its
        // callback would toggle the panel off afterwards.
        settingPanel!.Transform.KillTweens();
        settingPanel.Transform.TweenScale(1f, 0.3f).SetEase(defaultEase).OnComplete(() => CanvasGroupHelper.Toggle(settingPanel, true));
    }

    private void ClosePanel()
    {
        CanvasGroupHelper.SetInactive(settingPanel!);
        settingPanel!.Transform.KillTweens();
        settingPanel.Transform.TweenScale(0f, 0.2f).OnComplete(() => CanvasGroupHelper.Toggle(settingPanel, false));
    }

    private void Enable()
    {
        // Must come before the slide, since the callback in Disable leaves the parent inactive.
        parent!.SetActive(true);
        ClosePanel();
        settingsButton!.Transform.KillTweens();
        settingsButton.Transform.TweenMoveX(ShownX, 0.5f).SetEase(defaultEase);
    }

    private void Disable()
    {
        ClosePanel();
        settingsButton!.Transform.KillTweens();
        // The parent is switched off only after the 0.5 s slide, so the button is seen leaving.
        settingsButton.Transform.TweenMoveX(HiddenX, 0.5f).OnComplete(() => parent!.SetActive(false));
    }

    protected override void OnStateChange(GameStates state)
    {
        if (GameManager.Instance?.uiManager?.IsVideoUI == true) return;
        // Depends on the numeric order of GameStates: a state inserted before LEVELCOMPLETE shows
        // the button, one from there on hides it.
        var shown = state < GameStates.LEVELCOMPLETE;
        var previous = _isSettingOpen;
        _isSettingOpen = shown;
        if (shown == previous) return;
        if (shown) Enable();
        else Disable();
    }
}
