using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

public sealed class TestLevelList : Component
{
    [NotEmpty]
    public string[] allScenes = Array.Empty<string>();
}
