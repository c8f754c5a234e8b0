namespace Grinder.Engine.Core;

/// <summary>A scene or template could not be built; the message names what is wrong and where.</summary>
public sealed class SceneBuildException : Exception
{
    public SceneBuildException(string message) : base(message) { }

    public SceneBuildException(string message, Exception inner) : base(message, inner) { }
}
