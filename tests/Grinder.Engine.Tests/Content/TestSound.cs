using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

/// <summary>A nested plain class with a limited field.</summary>
public sealed class TestSound
{
    public string name = "";

    [Range(0, 1)]
    public float volume = 1f;
}
