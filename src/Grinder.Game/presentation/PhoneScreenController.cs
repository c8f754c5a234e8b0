using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Game.Slicing;
using Grinder.Game.Utilities;

namespace Grinder.Game.Presentation;

/// <summary>A phone's screen: at the conveyor end it changes its look three times, one change every <see cref="waitTimeBeforeMaterialChange"/> seconds.</summary>
public sealed class PhoneScreenController : Behaviour
{
    public Material? secondScreenMat;

    public Material? thirdScreenMat;

    public Material? fourthScreenMat;

    public MeshRenderer? screenRenderer;

    [Min(0)]
    public float waitTimeBeforeMaterialChange = 0.4f;

    private Action? _showThird;
    private Action? _showFourth;

    protected override void Awake()
    {
        _showThird = ShowThird;
        _showFourth = () => SetLook(fourthScreenMat);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Entity.CompareTag(DissolveObjectColliderManager.ConveyorEndTag)) return;
        SetLook(secondScreenMat);
        SimpleTimer.Run(waitTimeBeforeMaterialChange, _showThird);
    }

    private void ShowThird()
    {
        if (!SetLook(thirdScreenMat)) return;
        SimpleTimer.Run(waitTimeBeforeMaterialChange, _showFourth);
    }

    /// <summary>False when the phone is gone, so a pending change is skipped.</summary>
    private bool SetLook(Material? look)
    {
        if (Entity.IsDestroyed || screenRenderer == null || screenRenderer.Entity.IsDestroyed) return false;
        if (look != null) screenRenderer.sharedMaterial = look;
        return true;
    }
}
