using Grinder.Engine.Core;

namespace Grinder.Game.Flow;

/// <summary>
/// A behaviour type whose one instance is made on demand: the first read of <see cref="Instance"/> creates an
/// entity named after the type plus " (AutoCreated)" in the active scene. A hand-placed one does not register.
/// </summary>
public abstract class SingletonBehaviourAutoCreated<T> : Behaviour where T : SingletonBehaviourAutoCreated<T>, new()
{
    private static readonly object LockObject = new();
    private static T? _instance;

    static SingletonBehaviourAutoCreated() => EngineRuntime.RegisterStaticReset(() => _instance = null);

    /// <summary>The instance, created first if none is stored. May create an entity.</summary>
    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                lock (LockObject)
                {
                    if (_instance == null)
                    {
                        var entity = Entity.Create(typeof(T).Name + " (AutoCreated)");
                        _instance = entity.AddComponent<T>();
                    }
                }
            }
            return _instance;
        }
    }

    /// <summary>Whether an instance is stored, without creating one.</summary>
    public static bool HasInstance => _instance != null;

    protected override void OnDestroy()
    {
        // Compares with the stored instance: asking Instance here would create a new runner while a scene is torn down.
        if (_instance == this) _instance = null;
    }
}
