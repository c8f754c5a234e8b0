using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Desktop.Replay;

/// <summary>
/// A fingerprint of the running game: the frame count, the game state, every saved value, and for each
/// entity of the loaded scenes (in hierarchy order) its name and active flag, plus the position of each
/// rigid body rounded to a millimetre. Two runs that went the same way have the same hash.
/// </summary>
public static class GameStateHash
{
    public static ulong Compute(EngineRuntime runtime, int frames, string gameState, IReadOnlyList<SavedValue> saved)
    {
        var h = new Fnv64();
        h.Add(frames);
        h.Add(gameState);
        for (var i = 0; i < saved.Count; i++)
        {
            h.Add(saved[i].Store);
            h.Add(saved[i].Key);
            h.Add(saved[i].Bits);
        }
        var entities = 0L;
        var scenes = runtime.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            h.Add(scenes[s].Name);
            var roots = scenes[s].RootEntities;
            for (var r = 0; r < roots.Count; r++) entities += AddTree(ref h, roots[r].Transform);
        }
        var persistent = runtime.Scenes.PersistentScene.RootEntities;
        for (var r = 0; r < persistent.Count; r++) entities += AddTree(ref h, persistent[r].Transform);
        h.Add(entities);
        return h.Value;
    }

    private static long AddTree(ref Fnv64 h, Transform t)
    {
        var e = t.Entity;
        h.Add(e.Name);
        h.Add(e.ActiveSelf ? 1 : 0);
        if (e.GetComponent<Rigidbody>() != null)
        {
            var p = t.Position;
            h.Add((long)MathF.Round(p.X * 1000f));
            h.Add((long)MathF.Round(p.Y * 1000f));
            h.Add((long)MathF.Round(p.Z * 1000f));
        }
        long count = 1;
        for (var i = 0; i < t.ChildCount; i++) count += AddTree(ref h, t.GetChild(i));
        return count;
    }
}
