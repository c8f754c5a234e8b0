namespace Grinder.Engine.Tests.Content;

/// <summary>A nested struct.</summary>
public struct TestSpan
{
    public float from;
    public float to;
}
