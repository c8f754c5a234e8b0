using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// Sets the alpha, interactivity and touch blocking of a UI subtree. Alphas multiply down the tree;
/// a subtree is interactable and blocks touches only if every group above it says so.
/// </summary>
public sealed class PanelGroup : Component
{
    public float alpha = 1f;

    public bool interactable = true;

    /// <summary>Whether the subtree catches touches (and keeps them from what lies behind).</summary>
    public bool blocksRaycasts = true;

    /// <summary>When true, groups above this one do not affect it.</summary>
    public bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }
}
