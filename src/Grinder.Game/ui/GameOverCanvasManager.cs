using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;

namespace Grinder.Game.UI;

/// <summary>
/// The game over screen: try again reloads the level and returns to the menu. A scene may put its own
/// headline and subline on it and have try again replay that scene (<see cref="ShowFor"/>). Shows and hides at once.
/// </summary>
public sealed class GameOverCanvasManager : CanvasManager
{
    [Authored]
    private Button? tryAgainButton;

    private Text? _headline;
    private Text? _subline;
    private string _ownHeadline = "";
    private string _ownSubline = "";
    private string? _retryScene;

    public Button? TryAgainButton => tryAgainButton;

    public string Headline => _headline?.text ?? "";

    public string Subline => _subline?.text ?? "";

    protected override void Awake()
    {
        _headline = ChildText("Headline");
        _subline = ChildText("Subline");
        _ownHeadline = _headline?.text ?? "";
        _ownSubline = _subline?.text ?? "";
        tryAgainButton!.onClick.AddListener(TryAgain);
    }

    /// <summary>Shows the given texts and makes try again load <paramref name="retryScene"/> until <see cref="Restore"/>.</summary>
    public void ShowFor(string retryScene, string headline, string subline)
    {
        _retryScene = retryScene;
        if (_headline != null) _headline.text = headline;
        if (_subline != null) _subline.text = subline;
    }

    /// <summary>Puts the screen's own texts and try again back.</summary>
    public void Restore()
    {
        _retryScene = null;
        if (_headline != null) _headline.text = _ownHeadline;
        if (_subline != null) _subline.text = _ownSubline;
    }

    private void TryAgain()
    {
        var manager = GameManager.Instance!;
        if (_retryScene != null) SceneLoader.Instance!.LoadSceneNamed(_retryScene);
        else manager.LoadNextLevel();
        manager.SetState(GameStates.MENU);
    }

    private Text? ChildText(string name)
    {
        foreach (var text in Entity.GetComponentsInChildren<Text>(true))
            if (text.Entity.Name == name) return text;
        return null;
    }
}
