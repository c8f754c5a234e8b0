using Grinder.Desktop.Audio;
using Grinder.Engine.Content;

namespace Grinder.Desktop.Window;

/// <summary>
/// What the window's start runs on worker threads while the renderer is probed and the window opens: the
/// content and the audio device. The session waits for each where it first needs it; waiting rethrows what
/// the work threw.
/// </summary>
public sealed record WindowStartWork(Task<ContentLibrary> Content, Task<RaylibAudioBackend?> Audio)
{
    public static WindowStartWork Begin() => new(GameLauncher.OpenContentInBackground(), Task.Run(RaylibAudioBackend.TryCreate));
}
