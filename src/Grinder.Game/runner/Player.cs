using Grinder.Engine.Core;

namespace Grinder.Game.Runner;

/// <summary>The runner's identity (its skin) and the score it collected.</summary>
public sealed class Player : Behaviour
{
    [Authored]
    private int skinId;

    public string playerName = "";

    public PlayerMovement? playerMovement;

    public int ScoreCounter { get; private set; }

    public int SkinId => skinId;

    public void AddScore(int value) => ScoreCounter += value;
}
