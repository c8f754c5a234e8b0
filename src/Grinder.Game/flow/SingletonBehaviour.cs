using Grinder.Engine.Core;

namespace Grinder.Game.Flow;

/// <summary>
/// A behaviour type with one registered instance, set at creation. A second one of the same type destroys
/// itself (the behaviour only) and logs an error. Nothing is created on demand.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static readonly object LockObject = new();

    static SingletonBehaviour() => EngineRuntime.RegisterStaticReset(() => Instance = null);

    /// <summary>The registered instance; null until one registers and after it is destroyed.</summary>
    public static T? Instance { get; protected set; }

    /// <summary>Called once, inside the registration lock, on the behaviour that just became the instance.</summary>
    protected virtual void InstanceSet()
    {
    }

    protected override void Awake()
    {
        if (Instance == null)
        {
            lock (LockObject)
            {
                if (Instance == null)
                {
                    Instance = (T)this;
                    InstanceSet();
                }
            }
            return;
        }

        Entity.Destroy(this);
        Log.Error("Singleton object already defined: " + Entity.Name);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
