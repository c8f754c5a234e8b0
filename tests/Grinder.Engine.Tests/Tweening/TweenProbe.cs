using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Tweening;

/// <summary>A behaviour that runs test code in its Update and LateUpdate.</summary>
public sealed class TweenProbe : Behaviour
{
    public Action? OnUpdate;
    public Action? OnLateUpdate;

    protected override void Update() => OnUpdate?.Invoke();

    protected override void LateUpdate() => OnLateUpdate?.Invoke();
}
