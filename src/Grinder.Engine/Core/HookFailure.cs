namespace Grinder.Engine.Core;

/// <summary>Logs and counts an exception thrown by a hook, so the frame can go on.</summary>
public static class HookFailure
{
    public static void Report(Component component, string hook, Exception exception)
    {
        EngineStats.CountException();
        var name = component.Entity?.Name ?? "?";
        Log.Error($"{component.GetType().Name}.{hook} on '{name}' threw {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
    }

    public static void Report(string where, Exception exception)
    {
        EngineStats.CountException();
        Log.Error($"{where} threw {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
    }
}
