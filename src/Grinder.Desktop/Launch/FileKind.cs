namespace Grinder.Desktop.Launch;

/// <summary>What a path names, as far as opening it is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Pipe,
    Device,
    Socket,
    Other,
}
