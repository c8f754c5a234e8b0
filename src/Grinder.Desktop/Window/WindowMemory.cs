using Grinder.Desktop.Launch;
using Grinder.Engine.Storage;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Window;

/// <summary>
/// The window opens as it was closed: size, position and fullscreen are kept in the preference store when the
/// window closes and read when it opens. <c>--size</c> and <c>--fullscreen</c> win for their run; a remembered
/// size larger than the screen is clamped as <c>--size</c> is; a remembered position off the screen is not used.
/// </summary>
public static class WindowMemory
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    static WindowMemory() => HostSavedKeys.Declare(WidthKey, HeightKey, XKey, YKey, FullscreenKey);

    /// <summary>The placement kept in <paramref name="store"/>, or null when none was kept (or it is not a usable size).</summary>
    public static WindowPlacement? Load(KeyValueStore store)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        var width = store.GetInt(WidthKey, 0);
        var height = store.GetInt(HeightKey, 0);
        if (width < MinimumWidth || height < MinimumHeight) return null;
        int? x = store.HasKey(XKey) && store.HasKey(YKey) ? store.GetInt(XKey, 0) : null;
        int? y = x.HasValue ? store.GetInt(YKey, 0) : null;
        return new WindowPlacement(width, height, x, y, store.GetInt(FullscreenKey, 0) == 1);
    }

    /// <summary>Keeps <paramref name="placement"/>; without a position the one kept before is dropped.</summary>
    public static void Save(KeyValueStore store, WindowPlacement placement)
    {
        store.SetInt(WidthKey, placement.Width);
        store.SetInt(HeightKey, placement.Height);
        if (placement is { X: { } x, Y: { } y })
        {
            store.SetInt(XKey, x);
            store.SetInt(YKey, y);
        }
        else
        {
            store.DeleteKey(XKey);
            store.DeleteKey(YKey);
        }
        store.SetInt(FullscreenKey, placement.Fullscreen ? 1 : 0);
    }

    /// <summary>Smallest size the window can be made (the window library's minimum).</summary>
    public const int MinimumWidth = 180;
    public const int MinimumHeight = 320;

    /// <summary>
    /// How to open the window this run: the options' size when <c>--size</c> was given, else the remembered one, else
    /// the default, fitted to <paramref name="screen"/>; the remembered position when it lies on the screen; fullscreen
    /// with <c>--fullscreen</c> or when the window was closed fullscreen. <paramref name="note"/> tells a clamp.
    /// </summary>
    public static WindowPlacement Choose(LaunchOptions options, WindowPlacement? saved, (int Width, int Height)? screen, out string? note)
    {
        var useSaved = saved.HasValue && !options.SizeGiven;
        var (width, height) = useSaved ? (saved!.Value.Width, saved.Value.Height) : (options.Width, options.Height);
        (width, height) = WindowSize.FitScreen(width, height, screen, out note, useSaved ? "the remembered window size" : "--size");
        int? x = null, y = null;
        if (saved is { X: { } sx, Y: { } sy } && screen is { } s && sx >= 0 && sy >= 0 && sx + width <= s.Width && sy + height <= s.Height)
        {
            (x, y) = (sx, sy);
        }
        return new WindowPlacement(width, height, x, y, options.Fullscreen || saved is { Fullscreen: true });
    }
}
