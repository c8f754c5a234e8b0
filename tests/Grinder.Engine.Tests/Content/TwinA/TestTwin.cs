using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content.TwinA;

/// <summary>Shares its simple name with <see cref="TwinB.TestTwin"/>.</summary>
public sealed class TestTwin : Component
{
}
