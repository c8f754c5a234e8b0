using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// Sets the alpha, interactivity and touch blocking of a UI subtree (its own entity included). Alphas
/// multiply down the tree; a subtree is interactable and blocks touches only if every group above it says
/// so. A group with <see cref="ignoreParentGroups"/> starts the chain afresh. Only enabled groups of active
/// entities count. Changes take effect for hit testing at once and for drawing at the next layout pass.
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

    /// <summary>Whether the groups on <paramref name="entity"/> and above it allow interaction. Cost: a walk to the root.</summary>
    public static bool AllowsInteraction(Entity entity) => ChainAllows(entity, interaction: true);

    /// <summary>Whether the groups on <paramref name="entity"/> and above it let its graphics catch touches. Cost: a walk to the root.</summary>
    public static bool AllowsRaycasts(Entity entity) => ChainAllows(entity, interaction: false);

    /// <summary>The product of the group alphas on <paramref name="entity"/> and above it. Cost: a walk to the root.</summary>
    public static float AlphaOf(Entity entity)
    {
        var product = 1f;
        for (var t = entity.Transform; t != null; t = t.Parent)
        {
            var components = t.Entity.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not PanelGroup g || !g.IsActiveAndEnabled) continue;
                product *= Math.Clamp(g.alpha, 0f, 1f);
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return product;
    }

    private static bool ChainAllows(Entity entity, bool interaction)
    {
        for (var t = entity.Transform; t != null; t = t.Parent)
        {
            var components = t.Entity.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not PanelGroup g || !g.IsActiveAndEnabled) continue;
                if (!(interaction ? g.interactable : g.blocksRaycasts)) return false;
                stop |= g.ignoreParentGroups;
            }
            if (stop) return true;
        }
        return true;
    }
}
