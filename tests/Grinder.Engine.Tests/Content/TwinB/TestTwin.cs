using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content.TwinB;

/// <summary>Shares its simple name with <see cref="TwinA.TestTwin"/>.</summary>
public sealed class TestTwin : Component
{
}
