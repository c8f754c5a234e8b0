/*
 * Boots the shipped game into its start scene and collects the main objects for tests, with checks
 * for whether a screen is shown or hidden. Build runs one frame after booting and reads the static
 * instances only then.
 */
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.UI;

namespace Grinder.Game.Tests;

/// <summary>The shipped start scene, booted and woken (its first frame not yet run).</summary>
public sealed class MainSceneFixture
{
    public GameManager GameManager = null!;
    public SceneLoader SceneLoader = null!;
    public SaveManager SaveManager = null!;
    public UIManager UIManager = null!;

    public static MainSceneFixture Build(GameTestKit kit)
    {
        GameContent.Boot(kit);
        kit.Step();
        return new MainSceneFixture
        {
            GameManager = GameManager.Instance!,
            SceneLoader = SceneLoader.Instance!,
            SaveManager = SaveManager.Instance!,
            UIManager = Entity.FindFirstOfType<UIManager>()!,
        };
    }

    /// <summary>
    /// Shown and hidden are not opposites: a screen halfway through a fade, with alpha 0.5, is
    /// neither, so a test can tell a finished change from one under way.
    /// </summary>
    public static bool IsShown(CanvasManager screen) =>
        screen.canvas!.Entity.ActiveSelf && screen.canvasGroup!.Alpha == 1f && screen.canvasGroup.Interactable;

    public static bool IsHidden(CanvasManager screen) =>
        !screen.canvas!.Entity.ActiveSelf && screen.canvasGroup!.Alpha == 0f && !screen.canvasGroup.Interactable;
}
