namespace Grinder.Engine.Core;

/// <summary>
/// Knows how to build scenes by name. <see cref="Build"/> may run off the main thread: it fills an unloaded
/// scene and must not touch the running game. It throws <see cref="SceneBuildException"/> with a clear
/// message when the scene cannot be built.
/// </summary>
public interface ISceneSource
{
    bool Contains(string sceneName);

    IEnumerable<string> SceneNames { get; }

    /// <summary>Builds the named scene into <paramref name="scene"/>, reporting progress from 0 to 1.</summary>
    void Build(string sceneName, Scene scene, Action<float>? progress);
}
