using Grinder.Engine.Core;
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Persistence;

/// <summary>Points the data stores at a fresh temporary folder and records the log; undone on dispose.</summary>
public sealed class TempDataRoot : IDisposable
{
    public TempDataRoot()
    {
        Root = Path.Combine(Path.GetTempPath(), "grinder-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        ResourceDataStore.DataRoot = Root;
        Log.SetSinks(LogLines);
    }

    public string Root { get; }

    public RecordingLogSink LogLines { get; } = new();

    /// <summary>The full path of a file below "Assets/Resources/Data/".</summary>
    public string DataFile(string relative) => Path.Combine(Root, "Assets", "Resources", "Data", relative);

    public void Dispose()
    {
        ResourceDataStore.DataRoot = null;
        Log.Reset();
        Directory.Delete(Root, recursive: true);
    }
}
