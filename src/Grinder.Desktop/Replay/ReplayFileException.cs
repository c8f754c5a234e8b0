namespace Grinder.Desktop.Replay;

/// <summary>A replay file that cannot be played: damaged, cut short, or written by another build. The message is the one line shown.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message)
        : base(message)
    {
    }
}
