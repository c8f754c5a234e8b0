using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;

namespace Grinder.Game.UI;

/// <summary>Fades its panel in while the game is played and out in every other state; hidden at start.</summary>
public sealed class ShownWhilePlaying : GameStatedBehaviour
{
    [Authored] private PanelGroup? panel;
    [Authored] private float fadeTime = 0.3f;

    protected override void Awake()
    {
        if (panel != null) panel.Alpha = GameManager.Instance?.GameState == GameStates.GAME ? 1f : 0f;
    }

    protected override void OnStateChange(GameStates state)
    {
        if (panel == null) return;
        Engine.Tweening.Tweens.Kill(panel);
        var target = state == GameStates.GAME ? 1f : 0f;
        Engine.Tweening.Tweens.To(panel, static p => ((PanelGroup)p).Alpha, static (p, v) => ((PanelGroup)p).Alpha = v, target, fadeTime);
    }
}
