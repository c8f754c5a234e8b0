/*
 * Maps scene names, compared by exact case, to code that fills a Scene, and runs that code
 * synchronously inside Build.
 */
namespace Grinder.Engine.Core;

/// <summary>Scenes registered as builder functions.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    /// <summary>
    /// Registering a name again replaces its earlier builder.
    /// </summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);

    public IEnumerable<string> SceneNames => _builders.Keys;

    public void Build(string sceneName, Scene scene, Action<float>? progress)
    {
        // Throws KeyNotFoundException for an unregistered name.
        _builders[sceneName](scene);
        progress?.Invoke(1f);
    }
}
