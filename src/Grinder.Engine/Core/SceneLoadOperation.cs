namespace Grinder.Engine.Core;

/// <summary>
/// A background scene load. The scene is built off the main thread; <see cref="Progress"/> rises from 0 to 0.9
/// while it builds and stays at 0.9 while <see cref="AllowSceneActivation"/> is false. Once allowed, the scene
/// replaces the loaded scenes at the end of a frame on the main thread and the progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    private float _buildProgress;

    internal SceneLoadOperation(string sceneName, Scene scene)
    {
        SceneName = sceneName;
        Scene = scene;
    }

    public string SceneName { get; }

    internal Scene Scene { get; }

    internal Task? BuildTask { get; set; }

    /// <summary>When false the built scene waits; set it from the main thread.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>0 to 0.9 while building (0.9 = ready), 1 when activated.</summary>
    public float Progress => IsDone ? 1f : 0.9f * Volatile.Read(ref _buildProgress);

    /// <summary>The build's failure, if it failed.</summary>
    public Exception? Error { get; internal set; }

    internal bool IsBuilt => BuildTask is { IsCompleted: true };

    internal void ReportBuildProgress(float value)
    {
        var clamped = Math.Clamp(value, 0f, 1f);
        if (clamped > Volatile.Read(ref _buildProgress)) Volatile.Write(ref _buildProgress, clamped);
    }
}
