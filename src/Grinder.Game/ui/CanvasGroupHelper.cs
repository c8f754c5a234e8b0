using Grinder.Engine.UI;

namespace Grinder.Game.UI;

/// <summary>Panel-group operations shared by the screens and the settings panel.</summary>
public static class CanvasGroupHelper
{
    /// <summary>Opaque, interactive and catching touches when <paramref name="opened"/>; transparent and inert otherwise.</summary>
    public static void Toggle(PanelGroup canvasGroup, bool opened)
    {
        canvasGroup.Alpha = opened ? 1f : 0f;
        canvasGroup.Interactable = opened;
        canvasGroup.BlocksRaycasts = opened;
    }

    /// <summary>Inert but still visible.</summary>
    public static void SetInactive(PanelGroup canvasGroup)
    {
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
    }
}
