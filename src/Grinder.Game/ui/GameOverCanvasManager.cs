namespace Grinder.Game.UI;

/// <summary>One of the four screens.</summary>
public sealed class GameOverCanvasManager : CanvasManager
{
}
