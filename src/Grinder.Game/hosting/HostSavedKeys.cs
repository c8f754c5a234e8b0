using Grinder.Game.Persistence;

namespace Grinder.Game.Hosting;

/// <summary>Saved values a host keeps for itself in the game's preference store.</summary>
public static class HostSavedKeys
{
    /// <summary>Declares <paramref name="keys"/> as the host's own, so the game neither warns about them nor reports them as strange.</summary>
    public static void Declare(params string[] keys) => SavedKeys.AcceptHostKeys(keys);
}
