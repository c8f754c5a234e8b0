using Grinder.Engine.Core;
using Grinder.Engine.Storage;

namespace Grinder.Game.Tests;

/// <summary>A fresh headless game with its own saved-value folder and a recording log; background scene builds finish within the frame that asks for them.</summary>
public sealed class GameTestKit : IDisposable
{
    private readonly string _dataFolder;
    private readonly bool _keepData;

    /// <param name="dataFolder">Saved values of an earlier kit to start from (a restart); kept on dispose. A new folder when null.</param>
    public GameTestKit(float frameTime = 1f / 60f, string? dataFolder = null)
    {
        _keepData = dataFolder != null;
        _dataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "grinder-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        SavedValues.Configure(_dataFolder);
        Log.Reset();
        Log.SetSinks(LogSink);
        Host = new HeadlessHost(frameTime, seed: 1234) { SynchronousSceneBuilds = true };
    }

    public HeadlessHost Host { get; }

    public RecordingLogSink LogSink { get; } = new();

    public EngineRuntime Runtime => Host.Runtime;

    public string DataFolder => _dataFolder;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public Entity Create(string name = "Entity") => Entity.Create(name);

    public T Add<T>(string name = "Entity") where T : Component, new() => Entity.Create(name).AddComponent<T>();

    public void Dispose()
    {
        Host.Dispose();
        SavedValues.Close();
        Log.Reset();
        if (_keepData) return;
        try { Directory.Delete(_dataFolder, recursive: true); }
        catch (IOException) { }
    }
}
