using System.Globalization;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;

namespace Grinder.Game.UI;

/// <summary>Shows the spawned runner's score; the text is rebuilt only when the score changes.</summary>
public sealed class PlayerScoreLabel : Behaviour
{
    public Text? label;

    private int _shown = -1;

    protected override void Update()
    {
        var player = GameManager.Instance?.player;
        var score = player != null && !player.IsDestroyed ? player.ScoreCounter : 0;
        if (score == _shown || label == null) return;
        _shown = score;
        label.text = score.ToString(CultureInfo.InvariantCulture);
    }
}
