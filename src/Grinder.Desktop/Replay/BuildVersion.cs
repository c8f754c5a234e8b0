using System.Reflection;

namespace Grinder.Desktop.Replay;

/// <summary>
/// The version a replay is tied to: the executable's informational version plus a short fingerprint of the
/// three game assemblies (their module ids change whenever their code does).
/// </summary>
public static class BuildVersion
{
    private static string? _current;

    public static string Current => _current ??= Compute();

    private static string Compute()
    {
        var desktop = typeof(BuildVersion).Assembly;
        var version = desktop.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? desktop.GetName().Version?.ToString() ?? "0";
        var plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        var h = new Fnv64();
        foreach (var assembly in new[] { desktop, typeof(Grinder.Game.Hosting.GameView).Assembly, typeof(Grinder.Engine.Core.EngineRuntime).Assembly })
            h.Add(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return $"{version}-{h.Value:x16}";
    }
}
