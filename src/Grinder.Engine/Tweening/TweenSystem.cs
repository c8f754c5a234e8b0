using Grinder.Engine.Core;

namespace Grinder.Engine.Tweening;

/// <summary>Advances all tweens once per frame after the updates.</summary>
public sealed class TweenSystem : EngineSystem
{
}
