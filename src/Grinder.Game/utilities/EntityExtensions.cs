using Grinder.Engine.Core;

namespace Grinder.Game.Utilities;

/// <summary>Shipped helpers that nothing in the game calls.</summary>
public static class EntityExtensions
{
    /// <summary>Sets the layer of <paramref name="obj"/> and its whole subtree, parent before children.</summary>
    public static void SetLayerRecursively(this Entity obj, int layer)
    {
        obj.Layer = layer;
        for (var i = 0; i < obj.Transform.ChildCount; i++) obj.Transform.GetChild(i).Entity.SetLayerRecursively(layer);
    }
}
