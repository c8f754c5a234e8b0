namespace Grinder.Engine.Core;

/// <summary>The standard systems of a new runtime, in phase order.</summary>
public static class EngineSystems
{
    public static void AddDefaults(EngineRuntime runtime)
    {
        var ui = new UI.UiEventSystem { PointerSource = new UI.InputUiPointer() };
        var pointer = new Input.PointerSystem();
        runtime.AddSystem(new Input.InputSystem());
        runtime.AddSystem(new Physics.PhysicsSystem());
        runtime.AddSystem(ui);
        runtime.AddSystem(pointer);
        runtime.AddSystem(new Tweening.TweenSystem());
        runtime.AddSystem(new Audio.AudioSystem());
        // A press that lands on UI that blocks touches does not reach the 3D colliders.
        pointer.AddBlocker(ui);
    }
}
