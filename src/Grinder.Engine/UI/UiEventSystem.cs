using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>Hit-tests the UI widgets top-down and delivers presses and clicks.</summary>
public sealed class UiEventSystem : EngineSystem
{
}
