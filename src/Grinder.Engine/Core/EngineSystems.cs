namespace Grinder.Engine.Core;

/// <summary>The standard systems of a new runtime, in phase order.</summary>
public static class EngineSystems
{
    public static void AddDefaults(EngineRuntime runtime)
    {
        runtime.AddSystem(new Input.InputSystem());
        runtime.AddSystem(new Physics.PhysicsSystem());
        runtime.AddSystem(new UI.UiEventSystem());
        runtime.AddSystem(new Input.PointerSystem());
        runtime.AddSystem(new Tweening.TweenSystem());
        runtime.AddSystem(new Audio.AudioSystem());
    }
}
