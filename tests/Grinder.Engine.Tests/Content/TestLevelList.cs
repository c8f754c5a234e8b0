/*
 * Component whose scene list must be non-empty and may not contain Main or LoadScene.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

public sealed class TestLevelList : Component
{
    [NotEmpty, NotOneOf("is a scene of the game's flow, not a level", "Main", "LoadScene")]
    public string[] allScenes = Array.Empty<string>();
}
