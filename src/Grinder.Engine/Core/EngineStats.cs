namespace Grinder.Engine.Core;

/// <summary>Counters the host reports on exit.</summary>
public static class EngineStats
{
    private static int _exceptionsCaught;

    /// <summary>Exceptions thrown by behaviour hooks and contained by the engine.</summary>
    public static int ExceptionsCaught => Volatile.Read(ref _exceptionsCaught);

    internal static void CountException() => Interlocked.Increment(ref _exceptionsCaught);

    internal static void Reset() => _exceptionsCaught = 0;
}
