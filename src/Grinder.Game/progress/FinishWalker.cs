using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Progress;

/// <summary>
/// The "Player" of a level that ends by trigger: it waits at the start of the belt and, once the level's object is
/// sanded through, walks along the belt into the finish line.
/// </summary>
public sealed class FinishWalker : Behaviour
{
    [Authored] private Vector3 walkDirection = new(0f, 0f, -1f);
    [Authored, Above(0), Max(100)] private float walkSpeed = 3f;
    [Authored] private float maxDistance = 20f;

    private float _walked;

    /// <summary>True once the walk to the finish has begun.</summary>
    public bool IsWalking { get; private set; }

    protected override void Update()
    {
        if (!IsWalking)
        {
            var progress = GameManager.Instance?.levelInfo?.levelProgressBar;
            if (progress == null || !progress.LevelEndWithTrigger || progress.Count < progress.countForLevelPass) return;
            if (GameManager.Instance!.GameState != GameStates.GAME) return;
            IsWalking = true;
        }
        if (_walked >= maxDistance) return;
        var step = walkSpeed * Time.DeltaTime;
        _walked += step;
        Transform.Position += Vector3.Normalize(walkDirection) * step;
    }
}
