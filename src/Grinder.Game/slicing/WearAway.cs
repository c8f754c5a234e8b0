using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Game.Slicing;

/// <summary>Hides what of the object has passed into the grinder: every renderer of the object is cut at the scene's grinder plane.</summary>
public sealed class WearAway : Behaviour
{
    protected override void Start()
    {
        var cut = Entity.FindFirstOfType<GrinderCutPlane>();
        if (cut == null) return;
        var plane = cut.Plane;
        foreach (var renderer in Entity.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.ClipPlane = plane;
    }
}
