namespace Grinder.Desktop.Launch;

/// <summary>A command line that cannot be run; the message is the one line shown to the user.</summary>
public sealed class LaunchOptionsException : Exception
{
    public LaunchOptionsException(string message)
        : base(message)
    {
    }
}
