using Grinder.Engine.Core;

namespace Grinder.Game.Utilities;

/// <summary>Shipped helpers that nothing in the game calls.</summary>
public static class TransformExtensions
{
    /// <summary>A new list of the direct children, in order.</summary>
    public static List<Transform> GetAllChildren(this Transform obj)
    {
        var list = new List<Transform>(obj.ChildCount);
        for (var i = 0; i < obj.ChildCount; i++) list.Add(obj.GetChild(i));
        return list;
    }
}
